using System.Globalization;
using System.Numerics;
using GameConfig;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;

namespace Tuvix.App;

/// <summary>
/// Starts the --level level through the level session and stands in for the in-level screens until
/// they exist: keys 1, 2, 3 apply the refresh, saucer and clear boosters and 4 unlocks a slot; the
/// revive offer, the win and the tips are shown as overlay banners. Space taps a group that can leave
/// through the real tap path (a tester's shortcut).
/// </summary>
public sealed class LevelDriver : Behaviour
{
    public const float TipSeconds = 2.5f;

    public AppOptions? Options;

    /// <summary>Seconds between automatic taps in scripted runs (0: none).</summary>
    public float AutoTapInterval;

    private float _sinceAutoTap;
    private float _guideSeconds;

    /// <summary>How long scripted runs leave a tutorial step on screen before tapping on.</summary>
    public const float GuideReadSeconds = 5f;
    private string? _banner;
    private string? _tip;
    private float _tipUntil;

    /// <summary>What went wrong when the level could not be opened (the scene stays, empty).</summary>
    public string? Error { get; private set; }

    /// <summary>The last view the session asked for.</summary>
    public string? LastView { get; private set; }

    private static LevelController Session => LevelController.Instance;

    private string LevelName => Options?.LevelFile is { } file
        ? Path.GetFileNameWithoutExtension(file)
        : string.Create(CultureInfo.InvariantCulture, $"Level {Session.LevelId}");

    protected override void Start()
    {
        LevelViews.Opener = OnView;
        Overlay2D.Register("level.hud", DrawHud, 100);
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_Game_LevelLoaded, GetHashCode(), OnLevelLoaded);
        if (Options?.Level != null) GameManager.DirectStart = StartRequestedLevel;
    }

    /// <summary>The startup has run (save records, tables, services): a level can be played.</summary>
    public bool TablesReady => GameManager.Instance?.StartupDone ?? false;

    /// <summary>Opens the --level level once the startup is through, in place of home or level 1.</summary>
    private void StartRequestedLevel()
    {
        var options = Options;
        if (options?.LevelFile is { } file)
        {
            var asset = ReadFile(file);
            if (asset != null) Session.StartLevel(asset);
        }
        else if (options?.LevelNumber is { } number)
        {
            Session.LevelId = number;
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, LevelController.StartNormal);
        }
    }

    private void OnLevelLoaded()
    {
        var level = Session.GetLevelData();
        if (level == null) return;
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"Level '{LevelName}' open: {level.EffectiveWidth} x {level.EffectiveHeight}, {(int)level.roadCount} lane(s), {GlobalConfig.TotalCar} buses, {GlobalConfig.TotalManCount} people."));
    }

    protected override void OnDestroy()
    {
        PubSubManager.Instance.unRegister(GetHashCode());
        Overlay2D.Unregister("level.hud");
        if (GameManager.DirectStart == StartRequestedLevel) GameManager.DirectStart = null;
        if (LevelViews.Opener == OnView) LevelViews.Opener = null;
    }

    private TextAsset? ReadFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                return new TextAsset(name, LevelBinaryFormat.Write(LevelJsonFormat.Read(File.ReadAllText(path))));
            return new TextAsset(name, File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelDataException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Fail($"level file '{path}' cannot be read: {ex.Message}");
            return null;
        }
    }

    private void Fail(string message, bool logged = false)
    {
        Error = message;
        _banner = message;
        if (!logged) Debug.LogError(message);
        Console.Error.WriteLine(message);
    }

    private void OnView(string name, object? data)
    {
        LastView = name;
        switch (name)
        {
            case LevelViews.UIGamePage:
                _banner = null;
                break;
            case LevelViews.UIRevivePage:
                _banner = "No room left!\nR: revive   F: retry";
                break;
            case LevelViews.UISettlementPage:
                _banner = "Level complete!\nN: next level   F: play again";
                break;
            case LevelViews.UIAddSlotPage:
                ShowTip("Locked slot: press 4 to unlock it");
                break;
            case LevelViews.UITipsPage:
                if (data is string text && text.Length > 0) ShowTip(text);
                else ShowTip("Wait until the holding spot is empty");
                if (Session.LastLoadError != null && ReferenceEquals(data, Session.LastLoadError)) Fail(Session.LastLoadError, logged: true);
                break;
        }
    }

    private void ShowTip(string text)
    {
        _tip = text;
        _tipUntil = Time.RealtimeSinceStartup + TipSeconds;
    }

    protected override void Update()
    {
        var session = Session;
        if (Input.GetKeyDown(Key.Alpha1)) session.RefreshMan();
        if (Input.GetKeyDown(Key.Alpha2)) session.UFOMan();
        if (Input.GetKeyDown(Key.Alpha3)) session.ClearMan();
        if (Input.GetKeyDown(Key.Alpha4)) session.AddSlot();
        var state = GameManager.Instance?.gameState ?? GameState.None;
        if (state == GameState.PlayPause && LastView == LevelViews.UIRevivePage && Input.GetKeyDown(Key.R))
        {
            _banner = null;
            session.Revive();
        }
        if (state == GameState.PlayPause && Input.GetKeyDown(Key.F))
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelRestart, 2);
        if (state == GameState.PlayPause && LastView == LevelViews.UISettlementPage && Input.GetKeyDown(Key.N))
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, LevelController.StartNormal);

        bool tap = Input.GetKeyDown(Key.Space);
        // A scripted player reads a tutorial hint for a while before it taps on.
        _guideSeconds = GuideController.Instance.IsGuiding ? _guideSeconds + Time.DeltaTime : 0f;
        if (AutoTapInterval > 0f && (_guideSeconds == 0f || _guideSeconds >= GuideReadSeconds))
        {
            _sinceAutoTap += Time.DeltaTime;
            if (_sinceAutoTap >= AutoTapInterval)
            {
                _sinceAutoTap = 0f;
                tap = true;
            }
        }
        if (tap) TapLeavableGroup();
    }

    /// <summary>Taps a random group that can leave: the session's press runs at its screen point, then its release.</summary>
    public bool TapLeavableGroup()
    {
        var session = Session;
        if (!session.CanReleaseNow) return false;
        var units = session.GetLeavableUnits();
        if (units.Count == 0) return false;
        var man = units[Rng.Next(units.Count)].GridPieces[0].ManEntity;
        if (man == null || LevelController.TapPoint(man) is not { } point) return false;
        session.PlayerOnClicked(point);
        session.PlayerOnClickUp();
        return true;
    }

    private void DrawHud(IDraw2D d)
    {
        if (LoadingManager.Instance?.appEnterPage is { IsDestroyed: false } || GameManager.Instance?.gameState == GameState.Home) return;
        float w = d.Width, h = d.Height;
        float unit = MathF.Max(14f, h / 48f);
        var session = Session;
        var ink = new Color(0.12f, 0.16f, 0.28f, 0.85f);
        var title = string.Create(CultureInfo.InvariantCulture, $"{LevelName}   {session.GetLevelProgress()}%");
        d.DrawText(title, new Vector2(16f, unit * 2.6f), unit, Color.White, TextAlign.Left, ink, 2f);
        if (GlobalConfig.IsOnUseUFOItem)
            d.DrawText("Saucer armed: tap a group", new Vector2(w - 16f, unit * 2.6f), unit * 0.85f, new Color(1f, 0.85f, 0.3f), TextAlign.Right, ink, 2f);
        d.DrawText("1 refresh   2 saucer   3 clear slots   4 unlock slot", new Vector2(w * 0.5f, unit * 1.2f), unit * 0.75f, Color.White, TextAlign.Center, ink, 2f);
        if (_tip != null && Time.RealtimeSinceStartup < _tipUntil)
            d.DrawText(_tip, new Vector2(w * 0.5f, h * 0.62f), unit * 0.9f, Color.White, TextAlign.Center, ink, 3f);
        if (_banner != null)
        {
            d.FillRoundedRect(w * 0.1f, h * 0.42f, w * 0.8f, unit * 5f, unit, new Color(0.1f, 0.14f, 0.26f, 0.88f));
            d.DrawText(_banner, new Vector2(w * 0.5f, h * 0.42f + unit * 2.5f), unit * 1.1f, Color.White, TextAlign.Center);
        }
    }
}
