/*
 * Compares a level's data with the templates and scene nodes its board needs, and returns the
 * first mismatch as text. FindProblem goes from the lane count and cell template through the
 * placements to the person template, road background and buses, and stops at the first fault, so
 * later checks may rely on what earlier ones proved. LevelManager.GenerateLevel calls it before
 * creating anything and turns a non-null result into a LevelBuildException. The class keeps no
 * state between calls.
 */
using System.Globalization;
using Tuvix.Board;
using Tuvix.Engine.Devices;

namespace Tuvix.Scene;

/// <summary>Checks, before anything is built, that a completed level fits the board scene.</summary>
public static class LevelSceneValidator
{
    /// <summary>The first fault found, or null when the level can be built.</summary>
    public static string? FindProblem(LevelData level, MonoCinfig config, LevelManager manager)
    {
        // Must stay ahead of the road background check, because RoadBackGroundName throws for any
        // other lane count.
        if (level.roadCount is not (RoadCount.一条路 or RoadCount.两条路 or RoadCount.三条路))
            return string.Format(CultureInfo.InvariantCulture, "lane count {0} is outside 1 to 3", (int)level.roadCount);
        if (config.PieceTemplate is not { IsRegistered: true })
            return $"missing template for the cell{Key(config.PieceTemplate)}";

        bool hasPeople = false;
        foreach (var cell in level.gridsData.Values)
        {
            // Same condition as the one GenerateLevel uses to create a person, so keep the two in
            // step. A level without people passes with no person template.
            if (cell.ColorType != ColorType.None && cell.IsOccupied) hasPeople = true;
        }

        foreach (var data in level.PlaceMentDatas.Values)
        {
            var at = Cell(data.GridPosition);
            var template = config.GetPlaceMentTemplateInGame(data.PlaceMentType);
            if (template is not { IsRegistered: true })
                return $"missing template for the {data.PlaceMentType} placement at {at}{Key(template)}";
            var footprint = LevelData.CalculatePositions(data.GridPosition, data.Size);
            if (footprint.Count == 0)
                return $"the {data.PlaceMentType} placement at {at} has an empty size {data.Size.x}x{data.Size.y}";
            foreach (var p in footprint)
            {
                // The WenHao case below indexes gridsData with these same positions and relies on
                // this check to find each key.
                if (!level.gridsData.ContainsKey(p))
                    return $"the {data.PlaceMentType} placement at {at} reaches off the board at {Cell(p)}";
            }
            switch (data.PlaceMentType)
            {
                case PlaceMentType.Tunnel:
                    // The range test depends on the numeric order of the enum, with up lowest and
                    // right highest.
                    if (data.Direction is < TunnelDirention.up or > TunnelDirention.right)
                        return $"the tunnel at {at} has an unknown side {(int)data.Direction}";
                    var offset = PlaceMent.TunnelOffset(data.Direction);
                    foreach (var p in footprint)
                    {
                        // Each footprint cell is shifted one by one; a shifted cell that falls
                        // inside the footprint passes, since it is on the board.
                        if (!level.gridsData.ContainsKey(p + offset))
                            return $"the tunnel at {at} opens {data.Direction}, but its front {Cell(p + offset)} lies off the board";
                    }
                    // Queued people need the person template even when no cell starts occupied.
                    if (data.ColorAndPeopleList.Count > 0) hasPeople = true;
                    break;
                case PlaceMentType.WenHao:
                    foreach (var p in footprint)
                    {
                        var cell = level.gridsData[p];
                        if (cell.ColorType == ColorType.None || !cell.IsOccupied || cell.IsNoTWalkArea)
                            return $"the \"?\" cover at {at} lies over the empty cell {Cell(p)}";
                    }
                    break;
            }
        }

        if (hasPeople && config.ManTemplate is not { IsRegistered: true })
            return $"missing template for the person{Key(config.ManTemplate)}";
        if (manager.RoadBackGround != null)
        {
            var road = LevelManager.RoadBackGroundName(level);
            // Two lanes give an empty name, so no background is looked up.
            if (road.Length > 0 && manager.RoadBackGround.Find(road) == null)
                return $"missing road background \"{road}\"";
        }
        foreach (var car in LaneCars(level))
        {
            var bus = config.GetBusTemplateByCartData(car);
            if (bus is not { IsRegistered: true })
                return string.Format(CultureInfo.InvariantCulture, "missing template for a bus of {0} seats (\"Bus_{0}\")", car.SeatCount);
        }
        return null;
    }

    /// <summary>The buses the board scene creates: one lane uses the first queue, three lanes all three, two lanes none.</summary>
    public static IEnumerable<CarData> LaneCars(LevelData level)
    {
        if (level.roadCount == RoadCount.两条路) return Array.Empty<CarData>();
        if (level.roadCount == RoadCount.一条路) return level.roadCarListone;
        // Concat keeps queue order, so the first bus without a template is reported from the
        // earliest queue.
        return level.roadCarListone.Concat(level.roadCarListtwo).Concat(level.roadCarListthree);
    }

    /// <summary>
    /// Leaves out y: position (3, 0, 5) reads "(3, 5)".
    /// </summary>
    private static string Cell(SerializableVector3Int p) => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", p.x, p.z);

    /// <summary>
    /// A null template has no key to name, so the message then ends without this suffix.
    /// </summary>
    private static string Key(ActorTemplate? t) => t == null ? "" : $" (\"{t.Key}\" is not registered)";
}
