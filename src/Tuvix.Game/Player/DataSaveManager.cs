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
                        read = SaveDataFactory.Create(name);
                    }
                    record = read;
                }
                catch (Exception ex)
                {
                    LogManager.LogError(string.Format("没找到对象：{0},{1}", name, ex.Message));
                    KeepUnreadable(key);
                    record = SaveDataFactory.Create(name);
                }
            }
            else
            {
                record = SaveDataFactory.Create(name);
            }
            allDatas[name] = record;
        }
    }

    /// <summary>Suffix of the key under which an unreadable record text is kept before the next save overwrites it.</summary>
    public const string UnreadableSuffix = ".unreadable";

    // The next save overwrites the record's key; its old text stays under a side key for recovery.
    private static void KeepUnreadable(string key)
    {
        var text = PrefsDataService.GetString(key);
        if (text.Length > 0)
            PrefsDataService.SetString(key + UnreadableSuffix, text);
    }

    private void SaveData()
    {
        foreach (var record in allDatas.Values.ToArray())
            record.SaveData();
    }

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
        allDatas = new Dictionary<string, BaseData>();
    }

    public void ClearData(string dataName)
    {
        var key = KeyOf(dataName);
        if (PrefsDataService.IsDataExit(key))
            PrefsDataService.DeleteData(key);
        PrefsDataService.SaveDatas();
    }
}
