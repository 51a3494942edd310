/*
 * Copies level records field by field to and from the types behind the extern alias, and dumps a
 * level as text so that two levels can be compared with one string equality. A mirror level is
 * dumped by way of FromMirror, so both kinds share one text form. Each converter keeps a
 * dictionary for the length of one call, which turns a placement reached from several cells and
 * from the placement list into a single copy. The dump prints values only, so it does not show
 * whether placements are shared.
 */
extern alias mirrors;

using System.Text;
using Tuvix.Board;

namespace Tuvix.Tests.Board;

/// <summary>Level records for tests: conversions to the serializer mirrors and a content dump for comparisons.</summary>
internal static class LevelFixtures
{
    /// <summary>
    /// Lists are written in stored order and enums as numbers, so a reordered list or a changed
    /// number alters the text. A field that is not appended here can differ without a comparison
    /// noticing.
    /// </summary>
    public static string Describe(LevelData l)
    {
        var s = new StringBuilder();
        s.Append($"W{l.WidthSize} H{l.HeightSize} R{(int)l.roadCount} r{(int)l.roadRotation}\n");
        foreach (var c in l.EGridDataList)
        {
            s.Append($"cell {c.GridPosition.x},{c.GridPosition.y},{c.GridPosition.z} o{c.IsOccupied} p{c.IsPlaceMent} c{(int)c.ColorType} e{c.IsExit} n{c.IsNoTWalkArea} l{c.GridLayer} ");
            // A cell without a placement prints "-". Otherwise the whole placement is repeated on
            // the cell's line, so a cell copy that differs from the listed placement shows up.
            s.Append(c.PlaceMentData == null ? "-" : Placement(c.PlaceMentData)).Append('\n');
        }
        foreach (var p in l.PlaceMentDataList)
            s.Append("pm ").Append(Placement(p)).Append('\n');
        // The lane name goes into each bus line so that a bus in the wrong lane changes the text;
        // an empty lane prints nothing.
        foreach (var (name, lane) in new[] { ("1", l.roadCarListone), ("2", l.roadCarListtwo), ("3", l.roadCarListthree) })
        {
            foreach (var car in lane)
                s.Append($"car{name} {(int)car.ColorType} {car.SeatCount} {car.Layer}\n");
        }
        return s.ToString();

        // A 2 x 2 placement of type 1 at the origin with direction 2, holding two people of colour
        // 5 on layer 1, gives [1 0,0,0 2x2 d2 n0 q5/2/1]. An empty queue leaves a bare q.
        static string Placement(PlaceMentData p) =>
            $"[{(int)p.PlaceMentType} {p.GridPosition.x},{p.GridPosition.y},{p.GridPosition.z} {p.Size.x}x{p.Size.y} d{(int)p.Direction} n{p.LessNumber} q{string.Join(";", p.ColorAndPeopleList.Select(e => $"{(int)e.ColorType}/{e.peopleCount}/{e.GridLyaer}"))}]";
    }

    public static string Describe(mirrors::LevelData l) => Describe(FromMirror(l));

    public static mirrors::LevelData ToMirror(LevelData level)
    {
        // Keyed by object identity: two placements with equal values stay two, whatever equality
        // their type defines.
        var placements = new Dictionary<PlaceMentData, mirrors::PlaceMentData>(ReferenceEqualityComparer.Instance);
        mirrors::PlaceMentData Pm(PlaceMentData p)
        {
            if (placements.TryGetValue(p, out var m))
                return m;
            m = new mirrors::PlaceMentData
            {
                // Enum casts carry the number across and not the name, so both sets of enums have
                // to be numbered alike.
                PlaceMentType = (mirrors::PlaceMentType)p.PlaceMentType,
                GridPosition = V3(p.GridPosition),
                Size = new mirrors::SerializableVector2Int { x = p.Size.x, y = p.Size.y },
                Direction = (mirrors::TunnelDirention)p.Direction,
                LessNumber = p.LessNumber,
                ColorAndPeopleList = p.ColorAndPeopleList.Select(e => new mirrors::ColorAndPeople
                {
                    ColorType = (mirrors::ColorType)e.ColorType,
                    peopleCount = e.peopleCount,
                    GridLyaer = e.GridLyaer,
                }).ToList(),
            };
            placements.Add(p, m);
            return m;
        }
        static mirrors::SerializableVector3Int V3(SerializableVector3Int v) => new() { x = v.x, y = v.y, z = v.z };
        static List<mirrors::CarData> Cars(List<CarData> cars) =>
            cars.Select(c => new mirrors::CarData { ColorType = (mirrors::ColorType)c.ColorType, SeatCount = c.SeatCount, Layer = c.Layer }).ToList();

        // Cells are converted before the placement list, so a listed placement that a cell refers
        // to is found in the dictionary and not copied again. A cell's null placement is tested
        // first because a null dictionary key throws.
        return new mirrors::LevelData
        {
            WidthSize = level.WidthSize,
            HeightSize = level.HeightSize,
            EGridDataList = level.EGridDataList.Select(c => new mirrors::EGridData
            {
                GridPosition = V3(c.GridPosition),
                IsOccupied = c.IsOccupied,
                IsPlaceMent = c.IsPlaceMent,
                PlaceMentData = c.PlaceMentData == null ? null : Pm(c.PlaceMentData),
                ColorType = (mirrors::ColorType)c.ColorType,
                IsExit = c.IsExit,
                IsNoTWalkArea = c.IsNoTWalkArea,
                GridLayer = c.GridLayer,
            }).ToList(),
            PlaceMentDataList = level.PlaceMentDataList.Select(Pm).ToList(),
            roadCount = (mirrors::RoadCount)level.roadCount,
            roadRotation = (mirrors::RoadRotation)level.roadRotation,
            roadCarListone = Cars(level.roadCarListone),
            roadCarListtwo = Cars(level.roadCarListtwo),
            roadCarListthree = Cars(level.roadCarListthree),
        };
    }

    /// <summary>
    /// Mirrors the steps of ToMirror; a field has to be copied in both to survive a round trip. One
    /// missed here would also show its default value in the dump of a mirror level.
    /// </summary>
    public static LevelData FromMirror(mirrors::LevelData m)
    {
        var placements = new Dictionary<mirrors::PlaceMentData, PlaceMentData>(ReferenceEqualityComparer.Instance);
        PlaceMentData Pm(mirrors::PlaceMentData p)
        {
            // Returning the earlier copy is what keeps a shared placement shared.
            if (placements.TryGetValue(p, out var d))
                return d;
            d = new PlaceMentData
            {
                PlaceMentType = (PlaceMentType)p.PlaceMentType,
                GridPosition = new SerializableVector3Int(p.GridPosition.x, p.GridPosition.y, p.GridPosition.z),
                Size = new SerializableVector2Int(p.Size.x, p.Size.y),
                Direction = (TunnelDirention)p.Direction,
                LessNumber = p.LessNumber,
                ColorAndPeopleList = p.ColorAndPeopleList.Select(e => new ColorAndPeople((ColorType)e.ColorType, e.peopleCount, e.GridLyaer)).ToList(),
            };
            placements.Add(p, d);
            return d;
        }
        static List<CarData> Cars(List<mirrors::CarData> cars) =>
            cars.Select(c => new CarData((ColorType)c.ColorType, c.SeatCount, c.Layer)).ToList();

        return new LevelData
        {
            WidthSize = m.WidthSize,
            HeightSize = m.HeightSize,
            EGridDataList = m.EGridDataList.Select(c => new EGridData
            {
                GridPosition = new SerializableVector3Int(c.GridPosition.x, c.GridPosition.y, c.GridPosition.z),
                IsOccupied = c.IsOccupied,
                IsPlaceMent = c.IsPlaceMent,
                PlaceMentData = c.PlaceMentData == null ? null : Pm(c.PlaceMentData),
                ColorType = (ColorType)c.ColorType,
                IsExit = c.IsExit,
                IsNoTWalkArea = c.IsNoTWalkArea,
                GridLayer = c.GridLayer,
            }).ToList(),
            PlaceMentDataList = m.PlaceMentDataList.Select(Pm).ToList(),
            roadCount = (RoadCount)m.roadCount,
            roadRotation = (RoadRotation)m.roadRotation,
            roadCarListone = Cars(m.roadCarListone),
            roadCarListtwo = Cars(m.roadCarListtwo),
            roadCarListthree = Cars(m.roadCarListthree),
        };
    }
}
