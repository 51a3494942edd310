using System.Collections.Concurrent;
using System.Text.Json;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Scene;

namespace GameConfig;

/// <summary>
/// Turns a table asset's text into a reader. The text comes through <see cref="LoadText"/>, which the
/// asset loader feeds; a missing or malformed file is logged and yields an empty table.
/// </summary>
public static class ConfigTableLoader
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Action<string, Action<string?>>? LoadText = LoadThroughAssetLoader;
        public Action<string>? ReleaseText = AdrResManager.Release;
        public ConcurrentDictionary<string, Task<PrefetchedTable?>> Prefetched = new();
    }

    private static State S => WorldState.Current.Get<State>();

    /// <summary>Starts loading the text asset under a key; answers on the main thread with the text or null.</summary>
    public static Action<string, Action<string?>>? LoadText { get => S.LoadText; set => S.LoadText = value; }

    /// <summary>Releases a text asset once its table is built.</summary>
    public static Action<string>? ReleaseText { get => S.ReleaseText; set => S.ReleaseText = value; }

    private static void LoadThroughAssetLoader(string key, Action<string?> done) =>
        AdrResManager.LoadAssetAsync(key, asset => done((asset as TextAsset)?.Text));

    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        RespectNullableAnnotations = true,
    };

    public static void Load<TReader, TRow>(string path, string member, Func<TReader, TRow[]?> rows, Action<TReader> callback)
        where TReader : TConfig<TRow>, new()
        where TRow : IConfig
    {
        if (LoadText == null)
        {
            LogManager.LogError("配置表加载失败：没有资源加载器 " + path);
            callback(Parse(path, member, null, rows));
            return;
        }
        LoadText(path, text =>
        {
            TReader reader = TakePrefetched<TReader, TRow>(path, text) ?? Parse(path, member, text, rows);
            callback(reader);
            if (text != null)
                ReleaseText?.Invoke(path);
        });
    }

    /// <summary>
    /// Builds a reader from a table text. A text that is not JSON or has no row array gives an empty
    /// table; a row that cannot be read (a null, a value of the wrong type) is skipped with an error
    /// naming the table, the row id and the field, and the sound rows are kept.
    /// </summary>
    public static TReader Parse<TReader, TRow>(string path, string member, string? text, Func<TReader, TRow[]?> rows)
        where TReader : TConfig<TRow>, new()
        where TRow : IConfig
    {
        var reader = new TReader();
        TRow[] data = [];
        if (text == null)
            LogManager.LogError("配置表加载失败：" + path);
        else
            data = ReadTable<TRow>(path, member, text, e => LogManager.LogError(e));
        reader.InitMap(data);
        return reader;
    }

    /// <summary>The rows of a table text; every problem goes to <paramref name="error"/> (callable on any thread).</summary>
    private static TRow[] ReadTable<TRow>(string path, string member, string text, Action<string> error)
        where TRow : IConfig
    {
        TRow[] data = [];
        try
        {
            using var document = JsonDocument.Parse(text, DocumentOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty(member, out var array)
                || array.ValueKind != JsonValueKind.Array)
                error(string.Format("配置表格式错误：{0}，缺少数组 {1}", path, member));
            else
                data = ReadRows<TRow>(path, member, array, error);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A key with a broken escape (a lone surrogate) fails on lookup, not on parse.
            error(string.Format("配置表格式错误：{0}，{1}", path, e.Message));
            data = [];
        }
        return data;
    }

    private sealed record PrefetchedTable(string Text, object Rows, List<string> Errors);

    private static ConcurrentDictionary<string, Task<PrefetchedTable?>> Prefetched => S.Prefetched;

    /// <summary>
    /// Reads and parses a table file on a worker, so that the load asked for later only has to
    /// compare the text. The result is used only when the loader then delivers the very same text.
    /// </summary>
    public static Task Prefetch<TRow>(string path, string member)
        where TRow : IConfig
    {
        return Prefetched[path] = Task.Run(async () =>
        {
            try
            {
                if (await AssetCatalog.ReadAhead(path).ConfigureAwait(false) is not { } bytes) return null;
                var text = new TextAsset(path, bytes).Text;
                var errors = new List<string>();
                var rows = ReadTable<TRow>(path, member, text, errors.Add);
                return new PrefetchedTable(text, rows, errors);
            }
            catch (InvalidKeyException)
            {
                return null;
            }
        });
    }

    /// <summary>Drops every prefetched table.</summary>
    public static void ClearPrefetched() => Prefetched.Clear();

    private static TReader? TakePrefetched<TReader, TRow>(string path, string? text)
        where TReader : TConfig<TRow>, new()
        where TRow : IConfig
    {
        // A worker not yet through is not waited for: the caller parses the text itself.
        if (text == null || !Prefetched.TryRemove(path, out var task) || !task.IsCompletedSuccessfully) return null;
        var table = task.GetAwaiter().GetResult();
        if (table == null || table.Rows is not TRow[] rows || !string.Equals(table.Text, text, StringComparison.Ordinal)) return null;
        foreach (var e in table.Errors) LogManager.LogError(e);
        var reader = new TReader();
        reader.InitMap(rows);
        return reader;
    }

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };

    private static TRow[] ReadRows<TRow>(string path, string member, JsonElement array, Action<string> error)
        where TRow : IConfig
    {
        var good = new List<TRow>(array.GetArrayLength());
        int index = 0;
        foreach (var element in array.EnumerateArray())
        {
            string? problem = null;
            try
            {
                if (JsonSerializer.Deserialize<TRow>(element, Options) is { } row)
                    good.Add(row);
                else
                    problem = "字段 (整行) 为空";
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                var field = e is JsonException { Path: { Length: > 2 } at } ? at.TrimStart('$', '.') : "?";
                problem = "字段 " + field + "：" + e.Message;
            }
            if (problem != null)
                error(string.Format("配置表格式错误：{0}，{1}[{2}] id={3} {4}，已跳过该行", path, member, index, RowId(element), problem));
            index++;
        }
        return [.. good];
    }

    private static string RowId(JsonElement row)
    {
        try
        {
            return row.ValueKind == JsonValueKind.Object && row.TryGetProperty("id", out var id) ? id.GetRawText() : "?";
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}
