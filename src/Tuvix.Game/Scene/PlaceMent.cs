/*
 * Drives one placement on the board from its PlaceMentData record, which SetData attaches while
 * also blocking the path nodes under the footprint. From then on Update watches
 * GlobalConfig.RunManCount and re-evaluates only when that number changes: ice cracks by stages, a
 * "?" cover tests whether its group can reach an exit, and a tunnel turns its model. Tunnel groups
 * move only through CheckManEngine, which is called from outside with the board that creates new
 * people. The level's gridsData and gridPiecesDic are the shared state: they link a grid position
 * to its cell record and that record to the actor holding the person.
 */
using System.Globalization;
using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;

namespace Tuvix.Scene;

/// <summary>
/// Scene actor of one placement: wooden block, ice, "?" cover or tunnel. All behaviour is chosen
/// by the record's kind.
/// </summary>
public class PlaceMent : Behaviour, IPlaceMentActor
{
    public PlaceMentData? PlaceMentData;

    /// <summary>
    /// The interface asks for a property, while the class exposes a field of the same name, so the
    /// explicit implementation forwards to it.
    /// </summary>
    PlaceMentData? IPlaceMentActor.PlaceMentData => PlaceMentData;

    /// <summary>The visible model (a tunnel's is turned toward its side).</summary>
    public Transform? ObjShow;

    /// <summary>Ice people still needed, or tunnel groups left.</summary>
    public TextLabel? CounterText;

    /// <summary>Ice cracking effect.</summary>
    public ParticleSystemManager? IceEffect;

    /// <summary>The open level.</summary>
    public LevelData? levelData;

    /// <summary>Ice only: the child whose first three children are the three stages.</summary>
    public Transform? Icesss;

    public bool isFinishWenHaoState;
    /// <summary>
    /// Released people needed to melt the ice completely, copied from the record's LessNumber; the
    /// remaining number is worked out from it each time and not stored.
    /// </summary>
    public int IceRunManNumber;
    public bool isFinishIceState;
    /// <summary>
    /// Starts at a value no real count takes, so the first Update after loading always evaluates
    /// the placement once.
    /// </summary>
    public int preRunManCount = int.MinValue;
    /// <summary>
    /// Stage shown by the last ice evaluation, 0 to 3; -1 means not evaluated yet, which keeps the
    /// first look silent.
    /// </summary>
    public int preIceState = -1;

    private bool _bound;

    /// <summary>True when the placement is not ice or the ice is gone.</summary>
    public bool IsFinishIceState => PlaceMentData?.PlaceMentType != PlaceMentType.Ice || isFinishIceState;

    /// <summary>True when the placement is not a "?" cover or the cover is revealed.</summary>
    public bool IsFinishWenhaoState => PlaceMentData?.PlaceMentType != PlaceMentType.WenHao || isFinishWenHaoState;

    protected override void Awake() => Bind();

    /// <summary>
    /// Runs from both Awake and SetData, whichever comes first. The flag, rather than null checks,
    /// ends the search, so children a template lacks are not looked for again.
    /// </summary>
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        ObjShow ??= Transform.Find("ObjShow");
        CounterText ??= Transform.FindDeep("CounterText")?.GameObject.GetComponent<TextLabel>();
        IceEffect ??= Transform.FindDeep("IceEffect")?.GameObject.GetComponent<ParticleSystemManager>();
    }

    public void SetData(PlaceMentData placeMentData)
    {
        Bind();
        levelData = Link<IBoardSession>.Current?.GetLevelData();
        PlaceMentData = placeMentData;
        GetComponent<IPlaceMentLook>()?.Fit(placeMentData);
        // Needs PlaceMentData for the footprint size and the actor's final position, so the caller
        // places the actor before calling SetData.
        ControGridObstacle(false);
        switch (placeMentData.PlaceMentType)
        {
            case PlaceMentType.Tunnel:
                SetCounter(GetTunnelUpManGroupCount() + GetTunnelDownManGroupCount() + 1);
                break;
            case PlaceMentType.Ice:
                IceRunManNumber = placeMentData.LessNumber;
                Icesss = Transform.FindDeep("Icesss");
                break;
        }
    }

    /// <summary>Every node of the footprint becomes walkable or not.</summary>
    public void ControGridObstacle(bool isWalkable)
    {
        if (PlaceMentData == null || BoardGraph.Active == null) return;
        // The origin is the footprint's corner, and the added halves hit the node centres: a size
        // of 2×2 touches offsets (0.5, 0.5), (0.5, 1.5), (1.5, 0.5) and (1.5, 1.5) in x and z.
        var origin = Transform.Position;
        for (int i = 0; i < PlaceMentData.Size.x; i++)
        {
            for (int j = 0; j < PlaceMentData.Size.y; j++)
                BoardGraph.SetWalkableNearest(origin + new Vector3(i + 0.5f, 0f, j + 0.5f), isWalkable);
        }
    }

    /// <summary>Outside game mode 1; in game mode 1 while the mouth's origin cell holds a person.</summary>
    public int GetTunnelUpManGroupCount()
    {
        if (!GameStateHelper.IsInGameMode) return 1;
        if (PlaceMentData == null || levelData == null) return 0;
        // A position without a cell record, or a cell without an actor, counts as an empty mouth
        // and does not throw.
        if (!levelData.gridsData.TryGetValue(PlaceMentData.GridPosition, out var origin)) return 0;
        return levelData.gridPiecesDic.TryGetValue(origin, out var piece) && piece.ManEntity != null ? 1 : 0;
    }

    /// <summary>Groups still queued in a tunnel.</summary>
    public int GetTunnelDownManGroupCount()
    {
        int total = 0;
        if (PlaceMentData != null)
        {
            // An entry's peopleCount counts whole groups, not single people: Refill takes one off
            // for each footprint it fills.
            foreach (var entry in PlaceMentData.ColorAndPeopleList)
                total += entry.peopleCount;
        }
        return total;
    }

    public int GetAllTunnelManGroupCount() => GetTunnelUpManGroupCount() + GetTunnelDownManGroupCount();

    protected override void Update()
    {
        // Returning before preRunManCount is stored keeps the change pending, so the evaluation
        // still happens once loading ends.
        if (Link<IBoardSession>.Current is { IsLoading: true } || PlaceMentData == null) return;
        int runManCount = GlobalConfig.RunManCount;
        // Releases are the only trigger: between two of them nothing below runs, so a board change
        // that leaves RunManCount alone is not noticed here.
        if (runManCount == preRunManCount) return;
        preRunManCount = runManCount;
        switch (PlaceMentData.PlaceMentType)
        {
            case PlaceMentType.WenHao:
                if (GameStateHelper.IsInGameMode && !isFinishWenHaoState) CheckIsFinishWen();
                break;
            case PlaceMentType.Ice:
                if (GameStateHelper.IsInGameMode && !isFinishIceState) CheckIsFinishIceState();
                break;
            case PlaceMentType.Tunnel:
                if (ObjShow != null) ObjShow.LocalEulerAngles = new Vector3(0f, TunnelYaw(PlaceMentData.Direction), 0f);
                break;
        }
    }

    /// <summary>Turn of the tunnel model about the vertical axis; the model opens toward −z at 0°.</summary>
    public static float TunnelYaw(TunnelDirention direction) => direction switch
    {
        TunnelDirention.up => -180f,
        TunnelDirention.down => 0f,
        TunnelDirention.left => -270f,
        TunnelDirention.right => -90f,
        _ => 0f,
    };

    /// <summary>Offset from the mouth's origin to the cell where its group is pushed.</summary>
    public static SerializableVector3Int TunnelOffset(TunnelDirention direction) => direction switch
    {
        TunnelDirention.up => new SerializableVector3Int(0, 0, 2),
        TunnelDirention.down => new SerializableVector3Int(0, 0, -2),
        TunnelDirention.left => new SerializableVector3Int(-2, 0, 0),
        TunnelDirention.right => new SerializableVector3Int(2, 0, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, null),
    };

    /// <summary>Ice: counter, stage look, and from the second evaluation on the crack sound and effect.</summary>
    public void CheckIsFinishIceState()
    {
        // Goes below zero when more people were released than needed; the counter is clamped, and
        // the stage test treats a negative share like zero.
        int left = IceRunManNumber - GlobalConfig.RunManCount;
        SetCounter(Math.Max(left, 0));
        if (Icesss != null)
        {
            // Hides every stage first, so that at most one is visible after the choice below.
            for (int i = 0; i < Icesss.ChildCount; i++) Icesss.GetChild(i).GameObject.SetActive(false);
        }
        // Share of people still needed. With 10 needed, 4 released gives 0.6 and stage 0, 5 gives
        // exactly 0.5 and stage 1, 8 gives 0.2 and stage 2, and 10 gives 0 and stage 3. The cast
        // avoids integer division, and the zero test avoids dividing by zero.
        float r = IceRunManNumber == 0 ? 0f : left / (float)IceRunManNumber;
        int stage;
        if (r > 0.5f) stage = 0;
        else if (r > 0.25f) stage = 1;
        else if (r > 0f) stage = 2;
        else
        {
            stage = 3;
            // Once set, Update stops evaluating this ice.
            isFinishIceState = true;
        }
        if (stage < 3 && Icesss != null && stage < Icesss.ChildCount) Icesss.GetChild(stage).GameObject.SetActive(true);

        // Sound and effect play once per change, even when a single evaluation skips a stage.
        if (stage != preIceState && preIceState != -1)
        {
            AudioManager.Instance.PlayAudio("Ice");
            IceEffect?.GameObject.SetActive(true);
            bool gone = stage == 3;
            if (gone) CounterText?.GameObject.SetActive(false);
            // The effect gets one second of unscaled time before it is hidden, and melted ice
            // disappears only then, so that the last crack can be seen.
            Tween.DelayedCall(1f, () =>
            {
                // The actor may have been destroyed during the wait, for example when placements
                // are generated again.
                if (IsDestroyed) return;
                IceEffect?.GameObject.SetActive(false);
                if (gone) GameObject.SetActive(false);
            }, ignoreTimeScale: true).SetTarget(this);
        }
        // Stored last, because the comparison above needs the previous stage.
        preIceState = stage;
    }

    /// <summary>"?" cover: revealed (with its connected hidden patch) once its 2×2 group can reach an exit.</summary>
    public void CheckIsFinishWen()
    {
        if (isFinishWenHaoState || PlaceMentData == null || levelData == null) return;
        var origin = levelData.gridsData[PlaceMentData.GridPosition];
        var color = origin.ColorType;
        var unit = levelData.FindSingle2X2Region(origin);
        if (unit == null || !levelData.HasExitConnection(unit)) return;
        SetFinishWenhaoState();
        var level = levelData;
        // The predicate returns true for a unit of another colour, or one with any cell that lies
        // outside a "?" cover or differs in colour. It returns false only for units that are
        // hidden throughout and share this cover's colour.
        var patch = level.FindAllConnectedRegions(origin, u =>
        {
            if (u.Color != color) return true;
            foreach (var piece in u.GridPieces)
            {
                if (piece.GridData.PlaceMentData is not { PlaceMentType: PlaceMentType.WenHao } || piece.GridData.ColorType != color)
                    return true;
            }
            return false;
        });
        // Neighbours are revealed directly, without the exit test of their own: one cover that can
        // reach an exit opens the whole patch.
        foreach (var found in patch)
            level.PlaceMentAt(found.GridPosition)?.SetFinishWenhaoState();
    }

    /// <summary>Reveals the people of the 2×2 unit at the footprint's origin.</summary>
    public void SetFinishWenhaoState()
    {
        // Set before the lookups, so the cover counts as revealed even when no 2×2 unit or no
        // person is found.
        isFinishWenHaoState = true;
        if (PlaceMentData == null || levelData == null) return;
        if (!levelData.gridsData.TryGetValue(PlaceMentData.GridPosition, out var origin)) return;
        var unit = levelData.FindSingle2X2Region(origin);
        if (unit == null) return;
        foreach (var piece in unit.GridPieces)
        {
            var man = piece.ManEntity;
            if (man == null) continue;
            // The flag must come before the recolouring, since UpdateMatByColor returns early for
            // a hidden person that is not yet revealed.
            man.isFinishWen = true;
            man.UpdateMatByColor(true);
        }
    }

    /// <summary>
    /// Tunnel step after a release: refill an empty mouth, push a full one out when its front is free,
    /// refill again. New people are made by <paramref name="board"/>.
    /// </summary>
    public void CheckManEngine(LevelManager board)
    {
        if (PlaceMentData == null || levelData == null) return;
        var data = PlaceMentData;
        var level = levelData;
        var offset = TunnelOffset(data.Direction);
        var mouth = level.gridsData[data.GridPosition];
        var front = level.gridsData.TryGetValue(data.GridPosition + offset, out var f) ? f : null;
        // Fills a mouth left empty earlier, so that the group can be pushed out in this same call.
        Refill(board, level, data, mouth);
        var mouthPiece = level.gridPiecesDic[mouth].Piece;
        // Only the origin cell is tested at the mouth and at the front; a group is taken to fill
        // or leave its footprint as a whole.
        if (front == null || level.gridPiecesDic[front].ManEntity != null || mouthPiece.ManEntity == null) return;

        var targets = new List<GridPiece>();
        ManEntity? last = null;
        // The selection is copied to an array before the loop starts changing what the cells hold.
        foreach (var cell in level.SelectGrid(data.GridPosition, data.Size).ToArray())
        {
            var piece = level.gridPiecesDic[cell].Piece;
            // Each person keeps its place within the group: with a tunnel facing right, the cell
            // at x = 3 sends its person to x = 5. All the front cells must exist, as the indexers
            // throw otherwise.
            var target = level.gridPiecesDic[level.gridsData[cell.GridPosition + offset]].Piece;
            var man = piece.ManEntity;
            if (man == null) continue;
            piece.ClearManEntity();
            // The cells change hands at once, while the walk is only shown: the rules see the
            // person in front during the half second of the move.
            target.SetManEntity(man, true);
            targets.Add(target);
            man.PlayAnimation(ManAnimType.Run);
            var destination = target.centerPoint != null ? target.centerPoint.Position : target.GetGridCenter();
            man.Transform.LocalEulerAngles = new Vector3(0f, PushYaw(data.Direction), 0f);
            var moved = man;
            man.Transform.DoMove(destination, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
            {
                // The person may be destroyed while the move is still running.
                if (!moved.IsDestroyed) moved.PlayAnimation(ManAnimType.Idle);
            });
            last = man;
        }
        // The push emptied the mouth, so the next group steps in now; the counter below relies on
        // this. In game mode, a queue of two red groups behind an empty mouth ends with one group
        // in front, one in the mouth and none queued, and the counter shows 1.
        Refill(board, level, data, mouth);
        // The pushed group is registered as a new 2×2 unit in the level, with the colour of the
        // last person moved, as a group shares one colour.
        var unit = new ColorRegionUnit2X2 { Color = last?.GetData().ColorType ?? ColorType.None };
        unit.GridPieces.AddRange(targets);
        level.AddColorRegionUnit2X2(unit);
        SetCounter(GetTunnelUpManGroupCount() + GetTunnelDownManGroupCount());
    }

    /// <summary>
    /// Direction the people face while walking out. It is half a turn from TunnelYaw, because the
    /// tunnel model opens toward −z at 0° while a person at 0° walks toward +z.
    /// </summary>
    private static float PushYaw(TunnelDirention direction) => direction switch
    {
        TunnelDirention.right => 90f,
        TunnelDirention.left => 270f,
        TunnelDirention.down => 180f,
        _ => 0f,
    };

    /// <summary>
    /// Moves one group from the head of the queue into the mouth; does nothing while the mouth's
    /// origin cell holds a person or the queue is empty.
    /// </summary>
    private static void Refill(LevelManager board, LevelData level, PlaceMentData data, EGridData mouth)
    {
        if (level.gridPiecesDic[mouth].ManEntity != null || data.ColorAndPeopleList.Count == 0) return;
        var entry = data.ColorAndPeopleList[0];
        foreach (var cell in level.SelectGrid(data.GridPosition, data.Size).ToArray())
        {
            // The colour goes onto the cell first, because a new person takes its colour from the
            // cell's record.
            cell.SetColor(entry.ColorType);
            board.GenerateMan(cell);
        }
        // An entry with several groups stays at the head with one fewer, so a red entry of 3
        // becomes 2; the last group removes the entry and the next colour moves up.
        if (entry.peopleCount > 1)
            data.ColorAndPeopleList[0] = new ColorAndPeople(entry.ColorType, entry.peopleCount - 1, entry.GridLyaer);
        else
            data.ColorAndPeopleList.RemoveAt(0);
    }

    private void SetCounter(int value)
    {
        // Placements without a counter label are skipped, so callers need not check for one.
        if (CounterText != null) CounterText.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
