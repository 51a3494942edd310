using System.Numerics;
using Tuvix.Board;
using Tuvix.Scene;
using Tuvix.Traffic;

namespace Tuvix.Session;

public sealed partial class LevelController
{
    /// <summary>The group under the keyboard highlight (drawn with the selection outline), or null.</summary>
    public List<ColorRegionUnit2X2>? highlighted;

    private Vector3 _highlightAt;

    /// <summary>
    /// Moves the keyboard highlight to the nearest other group lying in direction (<paramref name="dx"/>,
    /// <paramref name="dz"/>); the first press lights the group nearest the last one.
    /// </summary>
    public void MoveHighlight(int dx, int dz)
    {
        if (!IsTapAccepted || _levelData == null) return;
        var manager = _levelManager!;
        var level = _levelData;
        bool fresh = highlighted == null || !manager.lineRenderer!.GameObject.ActiveSelf || highlighted.Exists(u => u.GridPieces.Count != 4);
        var dir = new Vector3(dx, 0f, dz);
        ColorRegionUnit2X2? best = null;
        float bestCost = float.MaxValue;
        foreach (var unit in level.ColorRegions2X2)
        {
            if (unit.GridPieces.Count != 4 || (!fresh && highlighted!.Contains(unit))) continue;
            var d = unit.GetRegionCenter() - _highlightAt;
            float cost;
            if (fresh) cost = d.Length();
            else
            {
                float along = Vector3.Dot(d, dir);
                if (along <= 0.5f) continue;
                float across = (d - dir * along).Length();
                if (across > along * 2f) continue;
                cost = along + across * 2f;
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                best = unit;
            }
        }
        if (best == null) return;
        highlighted = level.SeleceMax16Pieces(best.GridPieces[0].GridData);
        _highlightAt = best.GetRegionCenter();
        manager.UpdateLineRenender(ExtractMergedOuterContour(highlighted));
    }

    /// <summary>Taps the highlighted group through the same release as a click on it.</summary>
    public void TapHighlighted()
    {
        if (!IsTapAccepted || highlighted is not { Count: > 0 } group) return;
        var manager = _levelManager!;
        if (group.Exists(u => u.GridPieces.Count != 4)) return;
        var man = group[0].GridPieces[0].ManEntity;
        if (man == null) return;
        if (manager.TempOneSlotContro is { ManCount: > 0 })
        {
            PlayerOnClicked(TapPoint(man) ?? default);
            return;
        }
        manager.OneSlot = null;
        manager.man = man;
        colorRegionUnit2X2s = group;
        highlighted = null;
        PlayerOnClickUp();
    }
}
