using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Nimbra.Utils;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;
using Tuvix.Sdk;
using Tuvix.Traffic;

namespace Tuvix.Session;

public sealed partial class LevelController
{
    /// <summary>People and waiting slots lie on this layer.</summary>
    public const int TappableLayer = 6;

    public const int TappableLayerMask = 1 << TappableLayer;

    /// <summary>Text id of the tip shown while the holding slot is occupied.</summary>
    public const int HoldingSlotTipTextId = 32;

    private readonly RaycastHit[] _hitsCache = new RaycastHit[10];

    /// <summary>The group selected by the current press.</summary>
    public List<ColorRegionUnit2X2>? colorRegionUnit2X2s;

    /// <summary>Running number of lifted presses (log lines).</summary>
    public int index;

    /// <summary>Whether taps reach the board now: a board owner, not paused, in play, no booster animation.</summary>
    public bool IsTapAccepted =>
        _levelManager != null && !isPaused && AppRoot.IsPlaying && !GlobalConfig.IsOnPropItemAnim;

    private static Vector2 PointerPosition =>
        Input.TouchCount > 0 && InputManager.Instance is { UseMouse: false }
            ? Input.GetTouch(0).Position
            : new Vector2(Input.MousePosition.X, Input.MousePosition.Y);

    private readonly List<ColorRegionUnit2X2> _leavable = new();

    /// <summary>
    /// The live 2×2 units a tap would send off the board now: selectable (no wooden block, tunnel,
    /// unthawed ice or unrevealed cover) and with a way out. A scratch list, reused on the next call.
    /// </summary>
    public List<ColorRegionUnit2X2> GetLeavableUnits()
    {
        _leavable.Clear();
        var level = _levelData;
        if (level == null) return _leavable;
        foreach (var unit in level.ColorRegions2X2)
        {
            if (unit.GridPieces.Count == 4 && !level.HasInvalidPlacement(unit) && level.HasExitConnection(unit))
                _leavable.Add(unit);
        }
        return _leavable;
    }

    /// <summary>Whether a tap would release a group now: taps accepted and the holding slot empty.</summary>
    public bool CanReleaseNow => IsTapAccepted && _levelManager!.TempOneSlotContro is not { ManCount: > 0 };

    /// <summary>The screen point (bottom-left origin) of a person's tap box through the main camera, or null off screen.</summary>
    public static Vector2? TapPoint(ManEntity man) => ScreenPoint(man.Transform.Position + new Vector3(0f, ManEntity.TapBoxHeight / 2f, 0f));

    /// <summary>Where a world point shows on the screen (bottom-left origin) through the main camera, or null off screen.</summary>
    public static Vector2? ScreenPoint(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= cam.NearClip || p.X < 0f || p.Y < 0f || p.X > Screen.Width || p.Y > Screen.Height) return null;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Press and hold at the pointer (the input manager's press and hold events).</summary>
    public void PlayerOnClicked() => PlayerOnClicked(PointerPosition);

    /// <summary>Press and hold at a screen point: find what is under it, select its group and outline it.</summary>
    public void PlayerOnClicked(Vector2 screenPoint)
    {
        LogManager.Log("触发到了点击," + index.ToString(CultureInfo.InvariantCulture));
        if (!IsTapAccepted) return;
        var manager = _levelManager!;
        if (manager.TempOneSlotContro is { ManCount: > 0 })
        {
            LevelViews.Show(LevelViews.UITipsPage, LanguageManager.GetLanguageTxt(HoldingSlotTipTextId));
            // Nothing is selected, but the player sees before letting go that this group may not leave now.
            _refusedOutline = HitPerson(screenPoint) is { GridPiece: { } cell } && _levelData is { } held
                ? ExtractMergedOuterContour(held.SeleceMax16Pieces(cell.GridData))
                : null;
            if (_refusedOutline != null) manager.FlashRefused(_refusedOutline);
            return;
        }
        _refusedOutline = null;
        var cam = Camera.Main;
        manager.man = null;
        int hits = cam == null ? 0 : Physics.RaycastNonAlloc(cam.ScreenPointToRay(new Vector3(screenPoint, 0f)), _hitsCache, float.PositiveInfinity, TappableLayerMask);
        if (hits == 0)
        {
            colorRegionUnit2X2s = null;
            return;
        }
        var hit = _hitsCache[0].GameObject!;
        var slot = hit.GetComponent<OneSlotContro>();
        if (slot != null)
        {
            manager.OneSlot = slot;
            NimbraLogger.Log("点击到等待区了!", NimbraLogger.LogColor.Orange);
            return;
        }
        var man = hit.GetComponent<ManEntity>();
        manager.man = man;
        var level = _levelData;
        if (man?.GridPiece == null || level == null) return;
        colorRegionUnit2X2s = level.SeleceMax16Pieces(man.GridPiece.GridData);
        manager.UpdateLineRenender(ExtractMergedOuterContour(colorRegionUnit2X2s));
        // A group the release will refuse (no way out, and no saucer to lift it) is outlined red from the press on.
        if (!GlobalConfig.IsOnUseUFOItem && !CanLeave(level, colorRegionUnit2X2s) && manager.lineRenderer != null)
            manager.lineRenderer.Color = LevelManager.RefusedOutlineColor;
    }

    /// <summary>The outline of the group last pressed while the holding slot refused every release, or null.</summary>
    private List<Vector3>? _refusedOutline;

    /// <summary>The person under a screen point, when the first tappable hit is one.</summary>
    private ManEntity? HitPerson(Vector2 screenPoint)
    {
        var cam = Camera.Main;
        int hits = cam == null ? 0 : Physics.RaycastNonAlloc(cam.ScreenPointToRay(new Vector3(screenPoint, 0f)), _hitsCache, float.PositiveInfinity, TappableLayerMask);
        return hits == 0 ? null : _hitsCache[0].GameObject!.GetComponent<ManEntity>();
    }

    /// <summary>Release: send the selected group off the board, hand it to the armed saucer, or refuse it.</summary>
    public void PlayerOnClickUp()
    {
        int n = index++;
        LogManager.Log("触发到了点击起," + n.ToString(CultureInfo.InvariantCulture));
        if (!IsTapAccepted) return;
        var manager = _levelManager!;
        GlobalConfig.ClickTime++;
        if (manager.OneSlot is { } pressed)
        {
            LevelRecorder.Note(pressed.IsLock ? "tap on a locked slot" : "tap on a slot");
            if (pressed.IsLock) LevelViews.Show(LevelViews.UIAddSlotPage);
            manager.OneSlot = null;
            return;
        }
        manager.UpdateLineRenender(null);
        var selection = colorRegionUnit2X2s;
        if (selection is { Count: > 0 } && manager.man != null && _levelData != null)
        {
            var at = manager.man.GridPiece?.GridData.GridPosition;
            string where = at is { } p ? $"tap ({p.x}, {p.z})" : "tap";
            if (GlobalConfig.IsOnUseUFOItem)
            {
                LevelRecorder.Note(where + ": to the saucer");
                manager.PlayUFO(selection);
                return;
            }
            if (CanLeave(_levelData, selection))
            {
                LevelRecorder.Note(where + ": sent off");
                Release(manager, _levelData, selection);
            }
            else
            {
                LevelRecorder.Note(where + ": no way out");
                manager.FlashRefused(ExtractMergedOuterContour(selection));
                Refuse();
            }
        }
        else
        {
            CheckIsOnUseUfo();
            if (_refusedOutline != null) manager.FlashRefused(_refusedOutline);
        }
        _refusedOutline = null;
        manager.man = null;
        colorRegionUnit2X2s = null;
    }

    private static bool CanLeave(LevelData level, List<ColorRegionUnit2X2> selection)
    {
        foreach (var unit in selection)
        {
            if (level.HasExitConnection(unit)) return true;
        }
        return false;
    }

    private void Release(LevelManager manager, LevelData level, List<ColorRegionUnit2X2> selection)
    {
        AudioManager.Instance.PlayAudio("ClickStickmen");
        PellumSDK.Instance.Vibrate(ShakeInfo(0));
        _canGo.Clear();
        if (manager.BusContro is { } lanes) _canGo.AddRange(lanes.GetAllRoadCanGoBus());
        foreach (var unit in selection)
        {
            var mans = unit.ReleaseMans(GetLevelData(), manager);
            GlobalConfig.RunManCount += mans.Count;
            foreach (var man in mans)
            {
                man.Transform.DoScale(ManEntity.ReleasedScale, 0.1f).SetEase(Ease.OutBounce);
                SendOn(manager, man);
            }
        }
        level.ReleaseRigions(selection);
        LogManager.Log("Exit" + "是出口");
    }

    private void SendOn(LevelManager manager, ManEntity man)
    {
        var bus = FirstAccepting(man);
        if (bus != null)
        {
            bus.AddMan(man);
            return;
        }
        var slot = manager.SlotsContro?.CheckAddMan(man);
        if (slot != null)
        {
            slot.AddMan(man);
            return;
        }
        manager.TempOneSlotContro?.AddMan(man);
    }

    private static void Refuse()
    {
        AudioManager.Instance.PlayAudio("NegativeFedback");
        PellumSDK.Instance.Vibrate(ShakeInfo(1));
        LogManager.Log("Exit" + "没有出口");
    }

    private static int ShakeInfo(int i)
    {
        var values = BMSConfig.data?.SHAKE_INFO;
        return values != null && i < values.Length ? values[i] : 0;
    }

    /// <summary>
    /// The outline of the union of 2×2 units: the units' outline points that lie on the outside,
    /// ordered by <see cref="SortGridBoundary"/>.
    /// </summary>
    public static List<Vector3> ExtractMergedOuterContour(List<ColorRegionUnit2X2> regionUnits)
    {
        var order = new List<Vector3>();
        var owners = new Dictionary<Vector3, (int Count, int Corners)>();
        var outlines = new List<List<Vector3>>(regionUnits.Count);
        foreach (var unit in regionUnits)
            outlines.Add(new List<Vector3>(unit.GetOuterContourPoints()));
        foreach (var outline in outlines)
        {
            foreach (var p in outline)
            {
                if (owners.ContainsKey(p)) continue;
                int count = 0, corners = 0;
                foreach (var other in outlines)
                {
                    int i = other.IndexOf(p);
                    if (i < 0) continue;
                    count++;
                    if (i % 2 == 0) corners++;
                }
                owners[p] = (count, corners);
                order.Add(p);
            }
        }
        var kept = new List<Vector3>(order.Count);
        foreach (var p in order)
        {
            var (count, corners) = owners[p];
            bool keep = count switch
            {
                1 => true,
                2 => corners >= 1,
                3 => corners == 3,
                _ => false,
            };
            if (keep) kept.Add(p);
        }
        return SortGridBoundary(kept);
    }

    private static readonly ImmutableArray<Vector3> BoundarySteps =
    [
        new(-1f, 0f, 0f),
        new(0f, 0f, 1f),
        new(1f, 0f, 0f),
        new(0f, 0f, -1f),
    ];

    /// <summary>
    /// Walks the boundary points from the one of smallest z (then x), stepping to a unit neighbour in
    /// the order −x, +z, +x, −z, or jumping to the nearest point not yet walked when none is left.
    /// </summary>
    public static List<Vector3> SortGridBoundary(List<Vector3> points)
    {
        var path = new List<Vector3>(points.Count);
        if (points.Count == 0) return path;
        var set = new HashSet<Vector3>(points);
        var start = points[0];
        foreach (var p in points)
        {
            if (p.Z < start.Z || (p.Z == start.Z && p.X < start.X)) start = p;
        }
        var walked = new HashSet<Vector3> { start };
        path.Add(start);
        var current = start;
        int steps = 0;
        while (steps < points.Count * 2 && path.Count < set.Count)
        {
            steps++;
            bool moved = false;
            foreach (var step in BoundarySteps)
            {
                var next = current + step;
                if (!set.Contains(next) || walked.Contains(next)) continue;
                current = next;
                moved = true;
                break;
            }
            if (!moved)
            {
                float best = float.MaxValue;
                Vector3? nearest = null;
                foreach (var p in points)
                {
                    if (walked.Contains(p)) continue;
                    float d = Vector3.Distance(p, current);
                    if (d < best)
                    {
                        best = d;
                        nearest = p;
                    }
                }
                if (nearest == null) break;
                current = nearest.Value;
            }
            walked.Add(current);
            path.Add(current);
        }
        LogManager.Log("一共遍历了+" + steps.ToString(CultureInfo.InvariantCulture) + "次");
        return path;
    }
}
