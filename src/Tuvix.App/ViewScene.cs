using System.Globalization;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.UI;

namespace Tuvix.App;

/// <summary>An empty scene with the UI root that opens the one view named by --view once the tables are in.</summary>
public static class ViewScene
{
    public const string Name = "ViewScene";

    public static string Register(AppOptions options)
    {
        SceneManager.Register(Name, () => new GameObject("ViewDriver").AddComponent<ViewDriver>().Options = options);
        return Name;
    }
}

/// <summary>Starts the services a view needs and opens it.</summary>
public sealed class ViewDriver : Behaviour
{
    public AppOptions? Options { get; set; }

    /// <summary>The view's id once the request was made (0 for an unknown name).</summary>
    public int RequestedId { get; private set; } = -1;

    protected override void Start()
    {
        if (GameDataPaths.DataDirectory == null && Options != null) GameDataPaths.DataDirectory = Path.GetFullPath(Options.DataDirectory);
        if (DataSaveManager.Instance.allDatas.Count == 0) DataSaveManager.Instance.LoadData();
        if (PellumSDK.Instance.sdk == null) PellumSDK.Instance.Init();
        GameTrackEvent.Init();
        UIManager.Instance.Init(UIRoot.Create().Transform);
        if (ConfigData.game_language.GetAll().Count == 0) ConfigData.Step1(Open);
        else Open();
    }

    private void Open()
    {
        if (Options?.Language is { } language) LanguageManager.Instance?.SetLanguageId(language);
        var view = Options?.View ?? UIConfig.UIGalleryPage;
        RequestedId = int.TryParse(view, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : UIConfig.GetId(view);
        UIManager.Instance.ShowViewAsync(RequestedId, null, null);
    }
}
