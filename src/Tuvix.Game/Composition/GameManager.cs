using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Composition;

/// <summary>
/// The application root of the launcher scene: runs the startup routine, holds the coarse game state
/// and the UI and camera references, plays music and sounds on request, refreshes the server time
/// every 30 seconds and asks for a save when the app loses focus or quits.
/// </summary>
public sealed class GameManager : Behaviour, IAppRoot
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public GameManager? instance;
        public Action? DirectStart;
        public float? LoadingSeconds;
        public bool GMRequested;
        public bool LogRequested;
    }

    private static State S => WorldState.Current.Get<State>();

    public const string DefaultBGM = "BackgroundMusic";
    public const float ServerTimeRefreshSeconds = 30f;
    public const float ServerTimeWaitSeconds = 5f;
    public const int FirstUid = 1000;
    public const int LastUid = 9998;

    private static GameManager? instance { get => S.instance; set => S.instance = value; }

    /// <summary>The engine's id of the material colour property.</summary>
    public static readonly int Color1 = "_Color".GetHashCode(StringComparison.Ordinal);

    public GameObject? uiRoot;
    public object? uiCanvas;
    public Camera? uiCamera;
    public Camera? mainCamera;

    /// <summary>The on-screen log viewer; shown only while logging is on.</summary>
    public GameObject? reporter;

    public float uiCanvasWidth;
    public string CurrentBGM = DefaultBGM;
    public List<object> controlls = new();
    public PlayerSaveData? playerSaveData;
    public GameState gameState = GameState.None;
    public bool loadServerTime;
    public float requestOffset;
    public bool isRemoteDone;

    /// <summary>Opens a view by name through the view manager.</summary>
    public static void ShowView(string name) => UIManager.Instance.ShowViewAsync(name, null, null);

    /// <summary>Replaces the last startup step: opens what a designer or test asked for (a level) instead of home or level 1.</summary>
    public static Action? DirectStart { get => S.DirectStart; set => S.DirectStart = value; }

    /// <summary>Seconds from process start until the loading page closed; null until it has.</summary>
    public static float? LoadingSeconds { get => S.LoadingSeconds; set => S.LoadingSeconds = value; }

    private bool _refreshing;
    private bool _startupDone;

    /// <summary>The live application root, or null when the scene has none.</summary>
    public static GameManager? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    /// <summary>True when an application root exists and its state is <see cref="GameState.Play"/>.</summary>
    public static bool IsPlaying => Instance is { gameState: GameState.Play };

    bool IPlayState.IsPlaying => gameState == GameState.Play;

    GameState IAppRoot.State
    {
        get => gameState;
        set => gameState = value;
    }

    GameObject? IAppRoot.Reporter => reporter;

    public GameObject? UIRoot => uiRoot;
    public object? UICanvas => uiCanvas;
    public Camera? UICamera => uiCamera;
    public Camera? MainCamera => mainCamera;

    /// <summary>The startup routine has run to its last step.</summary>
    public bool StartupDone => _startupDone;

    public float UICanvasWidth
    {
        get
        {
            if (uiCanvasWidth == 0 && uiRoot?.GetComponent<RectTransform>() is { } rect)
                uiCanvasWidth = rect.Rect.Width;
            return uiCanvasWidth;
        }
    }

    protected override void Awake()
    {
        instance = this;
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
        RegsiterPubSub();
    }

    private void RegsiterPubSub()
    {
        var bus = PubSubManager.Instance;
        int id = ObjectIds.Of(this);
        bus.Register(GameGlobalEventConfig.EventId_InitGame, id, (object? _) => InitGame());
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelStart, id, (object? _) => LevelStart());
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelRestart, id, (object? _) => LevelReStart());
        bus.Register(GameGlobalEventConfig.EventId_ChangeBGMState, id, OnChangeBGM);
        bus.Register(GameGlobalEventConfig.EventId_PlayAudio, id, PlayAudio);
        bus.Register(GameGlobalEventConfig.EventId_PlayAudioLoop, id, PlayAudioLoop);
    }

    private void UnRegsiterPubSub() => PubSubManager.Instance.unRegister(ObjectIds.Of(this));

    public void InitGame() => StartCoroutine(InitGameIEn());

    public void LevelStart() => gameState = GameState.Play;

    public void LevelReStart() => gameState = GameState.Play;

    public void OnChangeBGM(object? payload)
    {
        if (payload is not bool play) return;
        if (!play)
            AudioManager.Instance.PauseBgAudio(true);
        else if (AudioManager.Instance.Music)
            AudioManager.Instance.PlayBgAudio(CurrentBGM);
    }

    public void PlayAudio(object? payload)
    {
        if (payload is string name && AudioManager.Instance.Sound)
            AudioManager.Instance.PlayAudio(name, 1, 0);
    }

    public void PlayAudioLoop(object? payload)
    {
        if (payload is AudioConfig.AudioData data && AudioManager.Instance.Sound)
            AudioManager.Instance.PlayAudio(data.path, data.loopCount, 0);
    }

    /// <summary>The startup routine: the steps of <see cref="GameStartup"/> in order, then the startup is done.</summary>
    public IEnumerator InitGameIEn()
    {
        var steps = new GameStartup(this).Run();
        while (steps.MoveNext())
            yield return steps.Current;
        _startupDone = true;
    }

    internal static string DateText(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    internal static string LocalTimeText() => DateText(TimerUtil.GetFromTimeStamp(TimerUtil.GetTimeStamp()));

    /// <summary>A startup step: marks the device and records the player's first login.</summary>
    public static void FirstStartOnDevice(PlayerSaveData record)
    {
        if (PrefsDataService.HasSetting("device_active")) return;
        PrefsDataService.SetString("device_active", "1");
        record.first_login_time = TimerUtil.GetTimeStamp().ToString(CultureInfo.InvariantCulture);
        GameTrackEvent.OnUserEventSetOnce(new Dictionary<string, object?> { ["first_login_time"] = LocalTimeText() });
    }

    /// <summary>A startup step: total and continuous login days, counted once per calendar day.</summary>
    public static void CountLoginDays(PlayerSaveData record)
    {
        long.TryParse(record.last_login_time, NumberStyles.Integer, CultureInfo.InvariantCulture, out long last);
        long today = TimerUtil.GetCurrentDateStamp();
        if (last != 0 && today - last < TimerUtil.DailyTimeSceond) return;
        record.last_login_time = today.ToString(CultureInfo.InvariantCulture);
        record.total_login_day += 1;
        if (last > 0 && today - last >= 2 * TimerUtil.DailyTimeSceond)
            record.continuous_login_day = 0;
        else
            record.continuous_login_day += 1;
        LogManager.Log(string.Format(CultureInfo.InvariantCulture, "登录天数：{0}，连续登录天数：{1}", record.total_login_day, record.continuous_login_day));
    }

    /// <summary>Applies the remote settings record (a default one when the request failed).</summary>
    public void ReceiveBMS()
    {
        var record = BMSConfig.data!;
        GlobalConfig.isGM = record.GM == 1 || GMRequested;
        GlobalConfig.isLog = record.TLS == 1 || LogRequested;
        Debug.Verbose = GlobalConfig.isLog;
        reporter?.SetActive(GlobalConfig.isLog);
        GlobalConfig.LevelCfgs = ConfigData.game_level.GetAllNoSort().OrderBy(r => r.id).ToList();
        GameTrackEvent.OnUserEventSetOnce(new Dictionary<string, object?> { ["account_gm"] = GlobalConfig.isGM });
    }

    /// <summary>A tester asked for the debug panel for this run (desktop option).</summary>
    public static bool GMRequested { get => S.GMRequested; set => S.GMRequested = value; }

    /// <summary>A tester asked to keep the log on for this run (desktop option).</summary>
    public static bool LogRequested { get => S.LogRequested; set => S.LogRequested = value; }

    public void InitController()
    {
        LevelController.Instance.Init();
        ShopController.Instance.init();
        PayController.Instance.init();
        ItemController.Instance.Init();
        GuideController.Instance.Init();
        RewardHelper.RewardView ??= UIRewardPage.Show;
    }

    /// <summary>Waits for <paramref name="condition"/> at most <paramref name="timeout"/> scaled seconds; on time-out runs <paramref name="action"/>.</summary>
    public static IEnumerator WaitUntilWithTimeout(Func<bool> condition, float timeout, Action? action)
    {
        float elapsed = 0;
        while (!condition() && elapsed < timeout)
        {
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (elapsed >= timeout)
            action?.Invoke();
    }

    internal void OnServerTime(string text) => ApplyServerTime(text, refresh: false);

    internal void OnServerTimeFailed(string error)
    {
        LogManager.LogWarning("获取服务器时间失败");
        loadServerTime = true;
    }

    /// <summary>The server-time handlers: the time (plus stored debug days) becomes the game's clock.</summary>
    public void ApplyServerTime(string text, bool refresh)
    {
        try
        {
            var node = JsonNode.Parse(text);
            var data = node is JsonObject obj ? obj["data"] : null;
            if (data != null)
            {
                var time = NetManager.JsonToObject<ServerTimeData>(data.ToJsonString());
                long t = time.time;
                int days = PrefsDataService.GetInt("serverday", 0);
                if (days > 0)
                {
                    PrefsDataService.SetInt("serverday", 0);
                    t += days * TimerUtil.DailyTimeSceond;
                }
                TimerUtil.SetServerTimeStamp(t);
                if (refresh)
                {
                    LogManager.LogWarning("[Update Server DateTime.Now]" + DateText(TimerUtil.GetFromTimeStamp(TimerUtil.GetServerTimeStamp())));
                    LogManager.LogWarning("[Update Local DateTime.Now]" + DateText(TimerUtil.GetFromTimeStamp(TimerUtil.GetTimeStamp())));
                }
            }
            else
            {
                LogManager.LogWarning("服务器时间响应中没有 data 字段");
            }
        }
        catch (Exception ex)
        {
            LogManager.LogError("解析服务器时间时发生错误: " + ex.Message);
        }
        loadServerTime = true;
    }

    protected override void Update()
    {
        GlobalConfig.Update();
        if (!loadServerTime || _refreshing) return;
        requestOffset += Time.DeltaTime;
        if (requestOffset < ServerTimeRefreshSeconds || NetManager.instance == null) return;
        _refreshing = true;
        StartCoroutine(RefreshServerTime(NetManager.instance));
    }

    private IEnumerator RefreshServerTime(NetManager net)
    {
        yield return net.RequestServerTime(
            text =>
            {
                requestOffset = 0;
                ApplyServerTime(text, refresh: true);
            },
            _ =>
            {
                requestOffset = 0;
                LogManager.LogWarning("获取服务器时间失败");
            });
        _refreshing = false;
    }

    public bool IsSystemUnlock(SystemUnlockType type, bool isSlip) => false;

    public int GetSystemUnlockLevel(SystemUnlockType type) => 0;

    public void CheckSystemUnlock()
    {
    }

    private static string UnlockKey(SystemUnlockType type) => ((int)type).ToString(CultureInfo.InvariantCulture);

    public bool IsSystemUnlockCache(SystemUnlockType type) => (playerSaveData ?? DataSaveManager.Instance.GetData<PlayerSaveData>()).systemUnlockDic.ContainsKey(UnlockKey(type));

    public void SetSystemUnlockCache(SystemUnlockType type)
    {
        var record = playerSaveData ?? DataSaveManager.Instance.GetData<PlayerSaveData>();
        if (record.systemUnlockDic.TryAdd(UnlockKey(type), 1))
            DataSaveManager.Instance.SaveData(DataSaveManager.PlayerSaveData);
    }

    public void OnError(string message) => isRemoteDone = false;

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
    }

    protected override void OnApplicationQuit() =>
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);

    protected override void OnDestroy()
    {
        UnRegsiterPubSub();
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
