using System.Globalization;
using System.Text;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Traffic;
using Tuvix.UI;

namespace Tuvix.Session;

/// <summary>
/// Where a level attempt leaves the game, as key and text: the game state, the level number, the
/// coins and boosters, who stands where on the board (a row of cells each, the top row first: a
/// colour digit, or '.' for nobody), the waiting slots, the holding slot, the buses still to come on
/// each lane, and the views open. Two runs that end alike give the same list.
/// </summary>
public static class LevelEndState
{
    public static List<KeyValuePair<string, string>> Read()
    {
        var session = LevelController.Instance;
        var state = new List<KeyValuePair<string, string>>
        {
            new("gameState", (AppRoot.Current?.State ?? GameState.None).ToString()),
            new("level", session.LevelId.ToString(CultureInfo.InvariantCulture)),
        };
        bool records = DataSaveManager.Instance.allDatas.Count > 0;
        var items = ItemController.Instance;
        foreach (var (key, id) in new[] { ("coins", ItemId.金币), ("refresh", ItemId.刷新小人), ("saucer", ItemId.UFO吸走), ("clear", ItemId.清除小人) })
            state.Add(new(key, (records ? items.GetItemCount(id) : 0).ToString(CultureInfo.InvariantCulture)));
        state.Add(new("board", Board(session.GetLevelData())));
        var manager = LevelManager.Instance;
        if (manager?.SlotsContro is { } slots)
            state.Add(new("slots", string.Join(" ", slots.oneSlotContros.Select(o => o.IsLock ? "locked" : o.ManCount == 0 ? "-" : $"{(int)o.ColorType}x{o.ManCount}"))));
        if (manager?.TempOneSlotContro is { } holding)
            state.Add(new("holding", holding.ManCount.ToString(CultureInfo.InvariantCulture)));
        if (manager?.BusContro is { } buses)
        {
            var lanes = new List<string>();
            for (int lane = 1; lane <= 3; lane++)
                lanes.Add((buses.RunningList(lane).Count + buses.WaitingList(lane).Count).ToString(CultureInfo.InvariantCulture));
            state.Add(new("buses", string.Join(" ", lanes)));
        }
        state.Add(new("views", string.Join(" ", OpenViews())));
        return state;
    }

    private static string Board(LevelData? level)
    {
        if (level == null) return "none";
        var rows = new SortedDictionary<int, SortedDictionary<int, char>>();
        foreach (var cell in level.gridsData.Values)
        {
            var p = cell.GridPosition;
            if (!rows.TryGetValue(-p.z, out var row)) rows[-p.z] = row = new();
            row[p.x] = cell.IsOccupied && cell.ColorType != ColorType.None ? (char)('0' + (int)cell.ColorType) : '.';
        }
        var b = new StringBuilder();
        foreach (var row in rows.Values)
        {
            if (b.Length > 0) b.Append('/');
            foreach (var c in row.Values) b.Append(c);
        }
        return b.ToString();
    }

    private static IEnumerable<string> OpenViews() =>
        UIManager.Instance.openMap.Values
            .Where(v => !v.IsDestroyed && v.GameObject.ActiveInHierarchy)
            .OrderBy(v => (int)v.UiData.LayerType)
            .ThenBy(v => v.Transform.GetSiblingIndex())
            .Select(v => v.UiData.ClassName);
}
