using System.Text.Json;
using Tuvix.Core;
using Tuvix.Engine.Assets;

namespace GameConfig;

/// <summary>
/// Turns a table asset's text into a reader. The text comes through <see cref="LoadText"/>, which the
/// asset loader feeds; a missing or malformed file is logged and yields an empty table.
/// </summary>
public static class ConfigTableLoader
{
    /// <summary>Starts loading the text asset under a key; answers on the main thread with the text or null.</summary>
    public static Action<string, Action<string?>>? LoadText = LoadThroughAssetLoader;

    /// <summary>Releases a text asset once its table is built.</summary>
    public static Action<string>? ReleaseText = AdrResManager.Release;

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
            TReader reader = Parse(path, member, text, rows);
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
        {
            LogManager.LogError("配置表加载失败：" + path);
        }
        else
        {
            try
            {
                using var document = JsonDocument.Parse(text, DocumentOptions);
                if (document.RootElement.ValueKind != JsonValueKind.Object
                    || !document.RootElement.TryGetProperty(member, out var array)
                    || array.ValueKind != JsonValueKind.Array)
                    LogManager.LogError(string.Format("配置表格式错误：{0}，缺少数组 {1}", path, member));
                else
                    data = ReadRows<TRow>(path, member, array);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // A key with a broken escape (a lone surrogate) fails on lookup, not on parse.
                LogManager.LogError(string.Format("配置表格式错误：{0}，{1}", path, e.Message));
                data = [];
            }
        }
        reader.InitMap(data);
        return reader;
    }

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };

    private static TRow[] ReadRows<TRow>(string path, string member, JsonElement array)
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
                LogManager.LogError(string.Format("配置表格式错误：{0}，{1}[{2}] id={3} {4}，已跳过该行", path, member, index, RowId(element), problem));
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
