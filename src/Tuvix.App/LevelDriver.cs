using System.Globalization;
using System.Numerics;
using GameConfig;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;

namespace Tuvix.App;

/// <summary>
/// Starts the --level level through the level session, with the level's views on the UI root;
/// --autoplay taps a group that can leave now and then through the real tap path.
/// </summary>
public sealed class LevelDriver : Behaviour
{
    public AppOptions? Options;

    /// <summary>Seconds between automatic taps in scripted runs (0: none).</summary>
    public float AutoTapInterval;

    private float _sinceAutoTap;
    private string? _fileError;
    private float _guideSeconds;

    /// <summary>How long scripted runs leave a tutorial step on screen before tapping on.</summary>
    public const float GuideReadSeconds = 5f;

    /// <summary>What went wrong when the level could not be opened (the scene stays, empty).</summary>
    public string? Error => _fileError ?? Session.LastLoadError;

    private static LevelController Session => LevelController.Instance;

    private string LevelName => Options?.LevelFile is { } file
        ? Path.GetFileNameWithoutExtension(file)
        : string.Create(CultureInfo.InvariantCulture, $"Level {Session.LevelId}");

    protected override void Start()
    {
        LevelScreenKeys.EnsureViews();
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_Game_LevelLoaded, ObjectIds.Of(this), OnLevelLoaded);
        if (Options?.Level != null) GameManager.DirectStart = StartRequestedLevel;
    }
    /// <summary>The startup has run (save records, tables, services): a level can be played.</summary>
    public bool TablesReady => GameManager.Instance?.StartupDone ?? false;

    /// <summary>Opens the --level level once the startup is through, in place of home or level 1.</summary>
    private void StartRequestedLevel()
    {
        var options = Options;
        if (options?.Language is { } language) LanguageManager.Instance?.SetLanguageId(language);
        if (options?.LevelFile is { } file)
        {
            var asset = ReadFile(file);
            if (asset != null) Session.StartLevel(asset);
        }
        else if (options?.LevelNumber is { } number)
        {
            Session.PlayChosenLevel(number);
        }
    }

    private bool _opened;

    private void OnLevelLoaded()
    {
        // Automatic taps keep time from the level's start, so a replay of the attempt taps when it did.
        _sinceAutoTap = 0f;
        if (Options?.Open != null && !_opened)
        {
            _opened = true;
            StartCoroutine(OpenLater(Options.Open));
        }
        var level = Session.GetLevelData();
        if (level == null) return;
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"Level '{LevelName}' open: {level.EffectiveWidth} x {level.EffectiveHeight}, {(int)level.roadCount} lane(s), {GlobalConfig.TotalCar} buses, {GlobalConfig.TotalManCount} people."));
    }

    private System.Collections.IEnumerator OpenLater(string what)
    {
        yield return new WaitForSeconds(1.5f);
        ShowForALook(what);
    }

    /// <summary>Shows a screen the way play reaches it (--open).</summary>
    public static void ShowForALook(string what)
    {
        var game = GameManager.Instance;
        switch (what.ToLowerInvariant())
        {
            case "win":
                if (game != null) game.gameState = GameState.PlayPause;
                Session.LevelWin();
                break;
            case "revive":
                if (game != null) game.gameState = GameState.PlayPause;
                LevelViews.Show(LevelViews.UIRevivePage);
                break;
            case "fail":
                if (game != null) game.gameState = GameState.PlayPause;
                Tuvix.UI.UIManager.Instance.ShowViewAsync(Tuvix.UI.UIConfig.UIFailPage, null, null);
                break;
            case "advert":
                PellumSDK.Instance.ShowReward(UISettlementPage.AdScene, null);
                break;
            case "interstitial":
                GlobalConfig.CheckInterAd_InSettlement();
                break;
            case "store":
                if (GameConfig.ConfigData.game_shop.GetById(1002, false) is { } row) ShopController.Instance.Buy(row, null, UIShopPage.Scene);
                break;
            default:
                {
                    var parts = what.Split(':', 2);
                    object? data = parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 3
                        ? new AddPropItemPageVo { PropItemType = (PropItemType)(n - 1) }
                        : null;
                    Tuvix.UI.UIManager.Instance.ShowViewAsync(parts[0], data, null);
                    break;
                }
        }
    }

    protected override void OnDestroy()
    {
        PubSubManager.Instance.unRegister(ObjectIds.Of(this));
        if (GameManager.DirectStart == StartRequestedLevel) GameManager.DirectStart = null;
    }

    private TextAsset? ReadFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var bytes = SafeFile.ReadAllBytes(path, LevelFileLimits.MaxFileBytes);
            if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                return new TextAsset(name, LevelBinaryFormat.Write(LevelJsonFormat.Read(bytes)));
            return new TextAsset(name, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelDataException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Fail($"level file '{path}' cannot be read: {ex.Message}");
            return null;
        }
    }

    private void Fail(string message)
    {
        _fileError = message;
        // The engine log puts errors on the console as well.
        Debug.LogError(message);
    }

    protected override void Update()
    {
        // A scripted player reads a tutorial hint for a while before it taps on.
        _guideSeconds = GuideController.Instance.IsGuiding ? _guideSeconds + Time.DeltaTime : 0f;
        if (AutoTapInterval <= 0f || (_guideSeconds > 0f && _guideSeconds < GuideReadSeconds)) return;
        _sinceAutoTap += Time.DeltaTime;
        if (_sinceAutoTap < AutoTapInterval) return;
        _sinceAutoTap = 0f;
        TapLeavableGroup();
    }

    /// <summary>Taps a random group that can leave, as the tester's Space does.</summary>
    public bool TapLeavableGroup() => Session.TapLeavableGroup();
}
