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

    /// <summary>Builds a reader from a table text; any fault is logged and gives an empty table.</summary>
    public static TReader Parse<TReader, TRow>(string path, string member, string? text, Func<TReader, TRow[]?> rows)
        where TReader : TConfig<TRow>, new()
        where TRow : IConfig
    {
        TReader? reader = null;
        TRow[]? data = null;
        if (text == null)
        {
            LogManager.LogError("配置表加载失败：" + path);
        }
        else
        {
            try
            {
                reader = JsonSerializer.Deserialize<TReader>(text, Options);
                data = reader == null ? null : rows(reader);
                if (data == null)
                    LogManager.LogError(string.Format("配置表格式错误：{0}，缺少数组 {1}", path, member));
                else if (Array.IndexOf(data, null) is int empty and >= 0)
                {
                    LogManager.LogError(string.Format("配置表格式错误：{0}，{1}[{2}] 为空", path, member, empty));
                    data = null;
                }
            }
            catch (JsonException e)
            {
                LogManager.LogError(string.Format("配置表格式错误：{0}，{1}", path, e.Message));
                data = null;
            }
        }
        if (data == null || reader == null)
        {
            reader = new TReader();
            data = [];
        }
        reader.InitMap(data);
        return reader;
    }
}
