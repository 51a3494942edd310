using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using EngineDebug = Tuvix.Engine.Core.Debug;

namespace Tuvix.Player;

/// <summary>Reads and writes whole records as JSON text in the key-value store, plus thin pass-throughs.</summary>
public static class PrefsDataService
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public List<BaseData> Datas = new();
        public float timer;
    }

    private static State S => WorldState.Current.Get<State>();

    /// <summary>Deferred-save list.</summary>
    public static List<BaseData> Datas => S.Datas;

    /// <summary>Seconds accumulated by <see cref="Update"/>.</summary>
    public static float timer { get => S.timer; set => S.timer = value; }

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        // A float past its range reads as infinity; it must still be written (and read back), or no save would succeed again.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static IKeyValueStore Store => KeyValueStore.Current;

    public static bool IsDataExit(string _key) => Store.HasKey(_key);

    public static bool HasSetting(string key) => Store.HasKey(key);

    public static void DeleteData(string _key) => Store.DeleteKey(_key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>
    /// A missing key gives empty text, which is not valid JSON, so GetData throws for it; check
    /// IsDataExit first.
    /// </summary>
    public static string GetString(string key) => Store.GetString(key, string.Empty);

    public static void SaveDatas() => Store.Save();

    /// <summary>Parses the text under the key as a <typeparamref name="T"/>; throws <see cref="JsonException"/> for text that is not one.</summary>
    public static T? GetData<T>(string key) => JsonSerializer.Deserialize<T>(GetString(key), JsonOptions);

    /// <summary>
    /// Has a name without overloads because DataSaveManager finds it by name alone; looking up
    /// GetData that way would be ambiguous.
    /// </summary>
    public static T? GetDataRefl<T>(string key) => GetData<T>(key);

    /// <summary>
    /// The object only supplies its runtime class name for the key; its contents are not read or
    /// changed.
    /// </summary>
    public static T? GetData<T>(T _t, string _primaryKeyValue) where T : notnull =>
        GetData<T>(_t.GetType().Name + _primaryKeyValue);

    /// <summary>
    /// Writes without flushing, unlike UpdateData; call SaveDatas to flush.
    /// </summary>
    public static void InsertData<T>(T _t) where T : notnull
    {
        var key = GetTablekey(_t);
        if (key is null)
            return;
        SetString(key, ToJson(_t));
    }

    public static void UpdateData<T>(T _t) where T : notnull
    {
        var key = GetTablekey(_t);
        if (key is null)
            return;
        SetString(key, ToJson(_t));
        SaveDatas();
    }

    public static void RemoveData<T>(T _t) where T : notnull
    {
        var key = GetTablekey(_t);
        if (key is null)
            return;
        DeleteData(key);
    }

    public static void AutoUpdateData(BaseData data)
    {
        // IsModify guards against queuing a record twice. This method does not set it:
        // BaseData.AutoSave does so right after the call.
        if (!data.IsModify)
            Datas.Add(data);
    }

    public static void UpdateAll()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = Datas.Count - 1; i >= 0; i--)
        {
            var data = Datas[i];
            // Cleared before writing, because IsModify is a public property and goes into the JSON
            // text.
            data.SetModify(false);
            UpdateData(data);
            Datas.RemoveAt(i);
        }
    }

    public static void Update(float _delay)
    {
        timer += _delay;
        if (timer > 1.0f)
        {
            // Subtracting 1 instead of resetting keeps the remainder: 1.25 leaves 0.25. A long
            // step of 3.5 saves once and leaves 2.5 for the following calls.
            timer -= 1.0f;
            UpdateAll();
        }
    }

    /// <summary>The indented JSON text of a record, by its runtime type.</summary>
    public static string ToJson(object record) => JsonSerializer.Serialize(record, record.GetType(), JsonOptions);

    /// <summary>
    /// Puts the record's key property back to <paramref name="id"/> (a stored text can carry another
    /// value, and the record would then be saved where it is never read); false when it already was.
    /// </summary>
    internal static bool ResetPrimaryKey(BaseData record, int id, out object? stored)
    {
        stored = null;
        var keyProperty = KeyPropertyOf(record.GetType());
        if (keyProperty is null || keyProperty.PropertyType != typeof(int))
            return false;
        stored = keyProperty.GetValue(record);
        if (stored is int current && current == id)
            return false;
        keyProperty.GetSetMethod(nonPublic: true)?.Invoke(record, [id]);
        return true;
    }

    private static PropertyInfo? KeyPropertyOf(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(p => p.IsDefined(typeof(PrimaryKeyAttribute), true));

    private static string? GetTablekey<T>(T _t) where T : notnull
    {
        var type = _t.GetType();
        var keyProperty = KeyPropertyOf(type);
        if (keyProperty is null)
        {
            EngineDebug.LogError(type.Name + "-No PrimaryKey in Class");
            return null;
        }
        return type.Name + Convert.ToString(keyProperty.GetValue(_t), CultureInfo.InvariantCulture);
    }
}
