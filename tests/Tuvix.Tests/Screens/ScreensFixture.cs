using System.Numerics;
using GameConfig;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Tests.Config;
using Tuvix.Tests.Engine;
using Tuvix.Tests.Session;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Screens;

/// <summary>
/// A headless level with the real views on a UI root: the shipped tables (levels replaced by the
/// test's rows), the desktop channel with adverts of no length, and clicks at the centres of buttons.
/// </summary>
internal sealed class ScreensFixture : IDisposable
{
    private readonly TempDir _dir = new();

    public ScreensFixture(int levels = 12, int reward = 20)
    {
        S = new SessionFixture();
        LevelViews.Opener = null;
        // The session reads its assets from a folder of its own: the views and the atlas go there too.
        foreach (var folder in new[] { "Assets/Adr/UI/Views", "Assets/Adr/UI/Atlas", "Assets/Adr/Fonts" })
            Copy(Path.Combine(AppContext.BaseDirectory, folder), Path.Combine(Tuvix.Engine.Assets.AssetCatalog.BaseDirectory, folder));
        GameDataPaths.DataDirectory = _dir.Path;
        LanguageManager.ResetCachedLanguage();
        ConfigScope.LoadShippedLanguages();
        LanguageManager.LanguageId = 0;
        ConfigData.game_global = Shipped<Game_GlobalCfgReader, Game_GlobalCfg>(Game_GlobalCfgReader.Path, Game_GlobalCfgReader.Member, r => r.game_global);
        ConfigData.game_itemprop = Shipped<Game_ItemPropCfgReader, Game_ItemPropCfg>(Game_ItemPropCfgReader.Path, Game_ItemPropCfgReader.Member, r => r.game_itemprop);
        ConfigData.game_specialman = Shipped<Game_SpecialManCfgReader, Game_SpecialManCfg>(Game_SpecialManCfgReader.Path, Game_SpecialManCfgReader.Member, r => r.game_specialman);
        ConfigData.game_shop = Shipped<Game_ShopCfgReader, Game_ShopCfg>(Game_ShopCfgReader.Path, Game_ShopCfgReader.Member, r => r.game_shop);
        ConfigData.game_level.InitMap(Enumerable.Range(1, levels).Select(i => new Game_LevelCfg { id = i, Level_Rewards = reward, Level_Difficulty = 1 + i % 3 }).ToArray());
        PellumSDK_Desktop.AdvertSeconds = 0f;
        PellumSDK_Desktop.InterstitialGapSeconds = 0f;
        PellumSDK.Instance.Init(new PellumSDK_Desktop());
        LevelScreenKeys.EnsureViews();
        S.Host.Step();
        SetCoins(0);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static TReader Shipped<TReader, TRow>(string path, string member, Func<TReader, TRow[]?> rows) where TReader : TConfig<TRow>, new() where TRow : IConfig =>
        ConfigTableLoader.Parse(path, member, ConfigScope.ShippedText(path), rows);

    public SessionFixture S { get; }

    public static UIManager Views => UIManager.Instance;

    public static int Coins => ItemController.Instance.GetItemCount(ItemId.金币);

    public static void SetCoins(int n) => SetItem(ItemId.金币, n);

    public static void SetItem(ItemId id, int n)
    {
        int have = ItemController.Instance.GetItemCount(id);
        ItemController.Instance.AddItem(id, n - have);
    }

    public bool Shown(string view) => Views.IsShowView(view);

    /// <summary>Steps until the view is shown.</summary>
    public void WaitShown(string view, int frames = 600) => Assert.True(S.Host.RunUntil(() => Shown(view), frames), view + " never opened");

    public T View<T>(string view) where T : UIBase => Assert.IsType<T>(Views.GetView(view));

    /// <summary>The screen point at the centre of a child of a shown view.</summary>
    public Vector2 Centre(string view, string child)
    {
        var ui = Views.GetView(view) ?? throw new InvalidOperationException(view + " is not open");
        var t = child.Contains('/', StringComparison.Ordinal) ? ui.Transform.FindDeep(child.Split('/')[0])?.Find(child[(child.IndexOf('/', StringComparison.Ordinal) + 1)..]) : ui.Transform.FindDeep(child);
        var rt = t?.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException(child + " not in " + view);
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>()) canvas.UpdateNow();
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        return (c[0] + c[2]) / 2;
    }

    /// <summary>Clicks a button of a view with the pointer (press and release), then lets the pop settle.</summary>
    public void Click(string view, string child)
    {
        S.Host.Step(20);
        S.Host.Pointer.Tap(Centre(view, child));
        S.Host.Step(2);
    }

    /// <summary>Taps the first group that can leave whenever the board takes a release, until the win screen opens.</summary>
    public bool PlayToWin(int maxFrames = 60 * 120)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (Shown(UIConfig.UISettlementPage)) return true;
            if (S.Session.CanReleaseNow && S.Settled && S.Session.GetLeavableUnits() is { Count: > 0 } units)
            {
                S.Tap(units[0].GridPieces[0].ManEntity!);
                continue;
            }
            S.Host.Step();
        }
        return false;
    }

    public void Dispose()
    {
        // The world's reset disposes the SDK channel with the rest of its state.
        S.Dispose();
        _dir.Dispose();
    }
}
