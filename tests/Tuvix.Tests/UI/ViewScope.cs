using Tuvix.Config;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Tests.Config;
using Tuvix.Tests.Core;
using Tuvix.UI;

namespace Tuvix.Tests.UI;

/// <summary>
/// A headless world with the UI root and the view manager, the shipped texts in simplified Chinese,
/// the engine log captured, and view templates written for the test under the Assets folder.
/// </summary>
internal sealed class ViewScope : IDisposable
{
    private readonly ConfigScope _config = new();
    private readonly IKeyValueStore _store = KeyValueStore.Current;
    private readonly string _folderKey = "Assets/Adr/UITest" + Guid.NewGuid().ToString("N")[..8] + "/";
    private readonly List<string> _views = new();

    public ViewScope()
    {
        Host = new HeadlessHost();
        Log = new LogCapture();
        KeyValueStore.Current = new MemoryKeyValueStore();
        LanguageManager.ResetCachedLanguage();
        ConfigScope.LoadShippedLanguages();
        LanguageManager.LanguageId = 0;
        Root = UIRoot.Create();
        UIManager.Instance.Init(Root.Transform);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public UIRoot Root { get; }

    public static UIManager Views => UIManager.Instance;

    /// <summary>Writes a template for a registered view name and points its registration at it; the view gets behaviour T.</summary>
    public UIData Template<T>(string viewName, string json, IReadOnlyDictionary<string, Type>? children = null) where T : UIBase, new()
    {
        string key = _folderKey + viewName + ".json";
        string path = Path.Combine(AppContext.BaseDirectory, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        UIViewFactory.Register<T>(viewName, children ?? new Dictionary<string, Type>());
        _views.Add(viewName);
        UIData data = Views.UIController.GetUIData(UIConfig.GetId(viewName))!;
        data.TemplatePath = key;
        return data;
    }

    /// <summary>A full-screen view template with a button named "Btn" in the middle.</summary>
    public static string SimpleView(string name) => $$"""
        {"name": "{{name}}", "anchorMin": [0, 0], "anchorMax": [1, 1], "components": [{"type": "Image", "color": "#FFFFFF"}],
         "children": [{"name": "Btn", "sizeDelta": [200, 100], "components": [{"type": "Image"}, {"type": "AButton"}]}]}
        """;

    /// <summary>Steps until every load has finished (file reads complete on other threads).</summary>
    public bool Settle(Func<bool> condition) => Tuvix.Tests.Engine.Frames.StepUntil(Host, condition);

    public void Dispose()
    {
        foreach (string v in _views)
            UIViewFactory.Unregister(v);
        UIViewFactory.RestoreBuiltIn();
        try
        {
            Directory.Delete(Path.Combine(AppContext.BaseDirectory, _folderKey), true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        KeyValueStore.Current = _store;
        LanguageManager.ResetCachedLanguage();
        Log.Dispose();
        Host.Dispose();
        _config.Dispose();
    }
}

/// <summary>A view that counts its hooks.</summary>
public class CountingView : UIBase
{
    public int InitEvents;
    public int InitViews;
    public int RemoveViews;
    public int Destroys;
    public List<object?> Shown = new();

    public override void InitEvent() => InitEvents++;

    public override void InitView()
    {
        InitViews++;
        Shown.Add(Data);
    }

    public override void RemoveView() => RemoveViews++;

    public override void DestroyView() => Destroys++;
}

public sealed class HomeView : CountingView
{
}

public sealed class GameView : CountingView
{
}

public sealed class SettingView : CountingView
{
}
