using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Session;

namespace Tuvix.Board;

/// <summary>A group of cells of one colour, or one tunnel queue entry standing in for a group.</summary>
public class ColorRegionUnit
{
    public ColorType Color = ColorType.None;

    /// <summary>The cells of the group, in the order in which the grouping found them.</summary>
    public List<GridPiece> GridPieces = new();

    /// <summary>For 2×2 units the cell with smallest x and z; (0,0,0) for other units.</summary>
    public SerializableVector3Int GridPosition;

    /// <summary>The group's layer; −1 when not assigned.</summary>
    public int LayerLevel = -1;

    private bool isShow;

    public bool isTunelRegin;
    public int TunelReginManNumber;
    public ColorAndPeople? tunleRegin;
    public PlaceMent? placeMent;

    /// <summary>
    /// Takes the people off the group's cells, lets every tunnel of the open level push out its next
    /// group and announces the released people on "EventId_Game_ReleaseMan". The list is new on every call.
    /// </summary>
    public List<ManEntity> ReleaseMans()
    {
        var mans = new List<ManEntity>(GridPieces.Count);
        foreach (var piece in GridPieces)
        {
            var man = piece.ManEntity;
            piece.ClearManEntity();
            if (man != null) mans.Add(man);
        }
        var level = LevelController.Instance.GetLevelData();
        if (level != null)
        {
            foreach (var (data, actor) in level.placeMentsDic)
            {
                if (data.PlaceMentType == PlaceMentType.Tunnel && !actor.IsDestroyed) actor.CheckManEngine();
            }
        }
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_ReleaseMan, mans);
        return mans;
    }

    /// <summary>Debugging aid: shows or hides the scene objects of the group's cells.</summary>
    public void BtnTest()
    {
        isShow = !isShow;
        foreach (var piece in GridPieces)
            piece.GameObject.SetActive(isShow);
    }
}
