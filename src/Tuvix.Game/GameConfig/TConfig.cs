using System.Text.Json.Serialization;
using Tuvix.Core;
using Tuvix.Engine.Scene;

namespace GameConfig;

/// <summary>A read-only table of rows keyed by id; each table's reader derives from it.</summary>
public class TConfig<T> where T : IConfig
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Action<T[]>? OnAfterInit;
    }

    private static State S => WorldState.Current.Get<State>();

    [JsonIgnore] public T[] configDataAdapter = [];
    [JsonIgnore] public Dictionary<int, int>? dict;
    [JsonIgnore] public Dictionary<string, int>? dict2;

    /// <summary>Called with the rows after <see cref="InitMap"/>; one per row type.</summary>
    public static Action<T[]>? OnAfterInit { get => S.OnAfterInit; set => S.OnAfterInit = value; }

    private List<T>? allList;
    private List<T>? allNoSortList;

    [JsonIgnore] public T[] list => configDataAdapter;

    public void InitMap(T[] rows)
    {
        configDataAdapter = rows;
        // A table filled again starts from its new rows only: no ids or cached lists of the old ones.
        dict = new Dictionary<int, int>(rows.Length);
        allList = null;
        allNoSortList = null;
        for (int i = 0; i < rows.Length; i++)
        {
            // A repeated id keeps its first row; the lint test keeps shipped tables free of repeats.
            if (!dict.TryAdd(rows[i].id, i))
                LogManager.LogWarning(string.Format("{0} 重复的 id:{1}", typeof(T).Name, rows[i].id));
        }
        OnAfterInit?.Invoke(rows);
    }

    public T? GetById(int id, bool showTip = true)
    {
        if (dict == null)
            return null;
        if (dict.TryGetValue(id, out int index))
            return configDataAdapter[index];
        if (showTip)
            LogManager.LogError(string.Format("{0} 不存在当前 id:{1}", typeof(T).Name, id));
        return null;
    }

    public T? GetById(string key)
    {
        if (dict2 == null || !dict2.TryGetValue(key, out int index))
            return null;
        return configDataAdapter[index];
    }

    /// <summary>All rows by ascending id; the same list object on every call.</summary>
    public List<T> GetAll()
    {
        if (allList == null || allList.Count == 0)
        {
            allList ??= new List<T>(configDataAdapter.Length);
            allList.AddRange(configDataAdapter.OrderBy(r => r.id)); // stable
        }
        return allList;
    }

    /// <summary>All rows in file order; the same list object on every call.</summary>
    public List<T> GetAllNoSort()
    {
        if (allNoSortList == null || allNoSortList.Count == 0)
        {
            allNoSortList ??= new List<T>(configDataAdapter.Length);
            allNoSortList.AddRange(configDataAdapter);
        }
        return allNoSortList;
    }

    public T GetByIndex(int index) => configDataAdapter[index];

    public void MapByString(string key, int index)
    {
        dict2 ??= new Dictionary<string, int>();
        dict2.TryAdd(key, index);
    }
}
