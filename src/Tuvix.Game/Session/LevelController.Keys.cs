using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Core;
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

    /// <summary>Taps the highlighted group through the same release as a click on it; false when none is lit.</summary>
    public bool TapHighlighted()
    {
        if (!IsTapAccepted || highlighted is not { Count: > 0 } group) return false;
        var manager = _levelManager!;
        if (!manager.lineRenderer!.GameObject.ActiveSelf || group.Exists(u => u.GridPieces.Count != 4)) return false;
        var man = group[0].GridPieces[0].ManEntity;
        if (man == null) return false;
        if (manager.TempOneSlotContro is { ManCount: > 0 })
        {
            PlayerOnClicked(TapPoint(man) ?? default);
            return true;
        }
        manager.OneSlot = null;
        manager.man = man;
        colorRegionUnit2X2s = group;
        highlighted = null;
        PlayerOnClickUp();
        return true;
    }

    /// <summary>Taps a random group that can leave: the press runs at its screen point, then its release (a tester's shortcut, and scripted play).</summary>
    public bool TapLeavableGroup()
    {
        if (!CanReleaseNow) return false;
        var units = GetLeavableUnits();
        if (units.Count == 0) return false;
        var man = units[Rng.Rules.Next(units.Count)].GridPieces[0].ManEntity;
        if (man == null || TapPoint(man) is not { } point) return false;
        PlayerOnClicked(point);
        PlayerOnClickUp();
        return true;
    }
}
