using System.Collections.Immutable;
using System.Globalization;
using System.Reflection;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Storage;
using EngineDebug = Tuvix.Engine.Core.Debug;

namespace Tuvix.Player;

/// <summary>Owns the registered records: loads them once at startup, saves them all on "EventId_SaveAllData".</summary>
public sealed class DataSaveManager : Singleton<DataSaveManager>
{
    public const string PlayerSaveData = "PlayerSaveData";
    public const string ShopSaveData = "ShopSaveData";

    public static readonly ImmutableArray<string> dataNames = [PlayerSaveData, ShopSaveData];

    public static readonly int USER_DEFAULT_ID = 0;

    /// <summary>The typed read <see cref="PrefsDataService.GetDataRefl{T}"/>, applied to a record type found by name.</summary>
    public static readonly MethodInfo GetDataReflMethod =
        typeof(PrefsDataService).GetMethod(nameof(PrefsDataService.GetDataRefl), BindingFlags.Public | BindingFlags.Static)!;

    /// <summary>Record objects by name, in insertion order.</summary>
    public Dictionary<string, BaseData> allDatas = new();

    /// <summary>
    /// Gives PlayerSaveData0 for PlayerSaveData. It must equal the key PrefsDataService builds from
    /// class name and primary key, which holds while the record's ID is 0; otherwise loading would
    /// look under a different key from the one saved.
    /// </summary>
    private static string KeyOf(string name) => name + USER_DEFAULT_ID.ToString(CultureInfo.InvariantCulture);

    public void LoadData()
    {
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_SaveAllData, ObjectIds.Of(this), SaveData);
        foreach (var name in dataNames)
        {
            var key = KeyOf(name);
            BaseData record;
            if (PrefsDataService.IsDataExit(key))
            {
                var type = SaveDataFactory.FindType(name);
                if (type is null)
                    continue;
                try
                {
                    BaseData? read;
                    try
                    {
                        read = (BaseData?)GetDataReflMethod.MakeGenericMethod(type).Invoke(null, [key]);
                    }
                    catch (TargetInvocationException tie) when (tie.InnerException is not null)
                    {
                        throw tie.InnerException;
                    }
                    if (read is null)
                    {
                        LogManager.LogError("对象为空：" + name);
                        KeepUnreadable(key);
                        unreadable.Add(name);
                        read = SaveDataFactory.Create(name);
                    }
                    record = read;
                }
                catch (Exception ex)
                {
                    LogManager.LogError(string.Format("没找到对象：{0},{1}", name, ex.Message));
                    KeepUnreadable(key);
                    record = ReadWhatCan(name, type, key);
                }
            }
            else
            {
                record = SaveDataFactory.Create(name);
            }
            if (PrefsDataService.ResetPrimaryKey(record, USER_DEFAULT_ID, out var stored))
                LogManager.LogError($"{name}: the stored record carries the key value {stored}; it is kept under {key}.");
            allDatas[name] = record;
        }
    }

    private readonly List<string> unreadable = new();

    /// <summary>
    /// The records whose stored text could not be read in full at the load (the player is told; a
    /// copy of each such text is kept under the record key + <see cref="UnreadableSuffix"/> + a number).
    /// </summary>
    public IReadOnlyList<string> Unreadable => unreadable;

    // Every member that can be read is kept; the others keep their defaults.
    private BaseData ReadWhatCan(string name, Type type, string key)
    {
        var result = RecordReader.Read(type, () => SaveDataFactory.Create(name), PrefsDataService.GetString(key));
        if (result.LostSomething)
        {
            unreadable.Add(name);
            var lost = result.FellBack.Count == 0 ? "" : "; back to their defaults: " + string.Join(", ", result.FellBack.Take(20)) + (result.FellBack.Count > 20 ? ", ..." : "");
            LogManager.LogWarning($"{name}: the readable part of the stored record is kept{(result.CutShort ? " (the text was cut short: what followed keeps its defaults)" : "")}{lost}.");
        }
        else
        {
            LogManager.LogWarning($"{name}: every member of the stored record could be read.");
        }
        return result.Record;
    }

    /// <summary>Suffix of the keys under which unreadable record texts are kept (numbered from 1) before the next save overwrites the record.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>How many unreadable texts of one record are kept: the first ones stay, the last place takes the newest.</summary>
    public const int MaxUnreadableCopies = 8;

    // The next save overwrites the record's key; its old text stays under a numbered side key for
    // recovery. A text already kept is not kept twice.
    private static void KeepUnreadable(string key)
    {
        var text = PrefsDataService.GetString(key);
        if (text.Length == 0)
            return;
        var side = key + UnreadableSuffix;
        if (PrefsDataService.IsDataExit(side) && PrefsDataService.GetString(side) == text)
            return;
        for (int n = 1; n <= MaxUnreadableCopies; n++)
        {
            var copy = side + n.ToString(CultureInfo.InvariantCulture);
            if (!PrefsDataService.IsDataExit(copy))
            {
                PrefsDataService.SetString(copy, text);
                return;
            }
            if (PrefsDataService.GetString(copy) == text)
                return;
        }
        var last = side + MaxUnreadableCopies.ToString(CultureInfo.InvariantCulture);
        EngineDebug.LogWarning($"{key}: {MaxUnreadableCopies} unreadable copies are kept already; the newest replaces {last}.");
        PrefsDataService.SetString(last, text);
    }

    private void SaveData()
    {
        // Loops over a copy, because adding an entry through GetData during a save would otherwise
        // break the enumeration.
        foreach (var record in allDatas.Values.ToArray())
            record.SaveData();
    }

    /// <summary>
    /// Saves one record by name; a name not in allDatas is ignored.
    /// </summary>
    public void SaveData(string str)
    {
        if (allDatas.TryGetValue(str, out var record))
            record.SaveData();
    }

    public BaseData GetData(string name)
    {
        if (allDatas.TryGetValue(name, out var record))
            return record;
        record = SaveDataFactory.Create(name);
        if (dataNames.IndexOf(name) < 0)
            LogManager.LogError("存储字典没有" + name);
        allDatas[name] = record;
        return record;
    }

    /// <summary>The record named after <typeparamref name="T"/>'s class.</summary>
    public T GetData<T>() where T : BaseData
    {
        // The lookup relies on the class name being equal to the record name.
        var record = GetData(typeof(T).Name);
        if (record is T typed)
            return typed;
        EngineDebug.LogError($"{typeof(T).Name}: the kept record is a {record.GetType().Name}.");
        throw new InvalidCastException($"The record {typeof(T).Name} is a {record.GetType().Name}.");
    }

    public void ClearData()
    {
        foreach (var name in dataNames)
        {
            var key = KeyOf(name);
            if (PrefsDataService.IsDataExit(key))
                PrefsDataService.DeleteData(key);
        }
        Tuvix.Engine.Storage.KeyValueStore.Current.DeleteAll();
        Tuvix.Engine.Storage.KeyValueStore.Current.Save();
        // Starting empty makes the next GetData build a default record instead of returning an old
        // one.
        allDatas = new Dictionary<string, BaseData>();
    }

    /// <summary>
    /// Removes the stored text only; the object in allDatas stays, and saving it writes the key
    /// again.
    /// </summary>
    public void ClearData(string dataName)
    {
        var key = KeyOf(dataName);
        if (PrefsDataService.IsDataExit(key))
            PrefsDataService.DeleteData(key);
        PrefsDataService.SaveDatas();
    }
}
