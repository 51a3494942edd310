using System.Collections;
using System.Globalization;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Timing;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Composition;

/// <summary>
/// The startup routine of the application root as named steps, from the save records to the home
/// screen or level 1. A step is a routine that may wait; the steps of one run share the player record
/// and whether the player is new.
/// </summary>
public sealed class GameStartup
{
    /// <summary>One step: its name and the routine that does it.</summary>
    public sealed record Step(string Name, Func<IEnumerator> Run);

    private readonly GameManager _game;
    private bool _isNewPlayer;

    public GameStartup(GameManager game)
    {
        _game = game;
        Steps =
        [
            new("Begin", Do(Begin)),
            new("LoadSaveRecords", Do(LoadSaveRecords)),
            new("FetchPlayerRecord", Do(FetchPlayerRecord)),
            new("InitSdk", Do(InitSdk)),
            new("LoadTables", LoadTables),
            new("RequestRemoteSettings", RequestRemoteSettings),
            new("ApplyRemoteSettings", Do(ApplyRemoteSettings)),
            new("RequestServerTime", RequestServerTime),
            new("WaitForServerTime", WaitForServerTime),
            new("LogClocks", Do(LogClocks)),
            new("SetFrameRate", SetFrameRate),
            new("InitAdsAndAnalytics", Do(InitAdsAndAnalytics)),
            new("InitControllersAndViews", Do(InitControllersAndViews)),
            new("ReadConstants", Do(ReadConstants)),
            new("FirstStartOnDevice", Do(() => GameManager.FirstStartOnDevice(Player))),
            new("CountLoginDays", Do(() => GameManager.CountLoginDays(Player))),
            new("SendUserProperties", Do(SendUserProperties)),
            new("GiveUid", Do(GiveUid)),
            new("StartMusic", Do(StartMusic)),
            new("CreditStartingCoins", Do(CreditStartingCoins)),
            new("OpenFirstScreen", OpenFirstScreen),
        ];
    }

    /// <summary>The steps in the order they run.</summary>
    public IReadOnlyList<Step> Steps { get; }

    /// <summary>Runs the steps in order as one routine: a step's waits are the routine's waits, frame for frame.</summary>
    public IEnumerator Run()
    {
        foreach (var step in Steps)
        {
            var routine = step.Run();
            while (routine.MoveNext())
                yield return routine.Current;
        }
    }

    private PlayerSaveData Player => _game.playerSaveData!;

    private static Func<IEnumerator> Do(Action action) => () => Once(action);

    private static IEnumerator Once(Action action)
    {
        action();
        yield break;
    }

    private static void Progress(float value) =>
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Loading_SetProgress, value);

    private static void Begin()
    {
        LogManager.Log("游戏初始化");
        Progress(0.1f);
    }

    private static void LoadSaveRecords()
    {
        DataSaveManager.Instance.LoadData();
        Progress(0.2f);
    }

    private void FetchPlayerRecord()
    {
        _game.playerSaveData = DataSaveManager.Instance.GetData<PlayerSaveData>();
        _isNewPlayer = _game.playerSaveData.level == 1;
    }

    private static void InitSdk()
    {
        PellumSDK.Instance.Init();
        LogManager.Log("SDK初始化");
        PellumSDK.Instance.GetVersion();
        LogManager.Log("获取BMS版本号成功");
        Progress(0.25f);
    }

    // No time-out: a table that never arrives keeps the startup here.
    private static IEnumerator LoadTables()
    {
        bool tablesLoaded = false;
        ConfigData.Step1(() => tablesLoaded = true);
        while (!tablesLoaded)
            yield return null;
    }

    private static IEnumerator RequestRemoteSettings()
    {
        Progress(0.3f);
        yield return BMSConfigData.RequestBMS();
    }

    private void ApplyRemoteSettings()
    {
        Progress(0.4f);
        _game.ReceiveBMS();
        Progress(0.41f);
    }

    private IEnumerator RequestServerTime()
    {
        _game.loadServerTime = false;
        var net = NetManager.instance;
        if (net != null)
            yield return net.RequestServerTime(_game.OnServerTime, _game.OnServerTimeFailed);
        else
            _game.OnServerTimeFailed("no server-request component");
    }

    private IEnumerator WaitForServerTime()
    {
        bool timedOut = false;
        yield return GameManager.WaitUntilWithTimeout(() => _game.loadServerTime, GameManager.ServerTimeWaitSeconds, () => timedOut = true);
        if (timedOut)
            LogManager.LogWarning("等待服务器时间超时");
    }

    private static void LogClocks()
    {
        LogManager.LogWarning("[Server DateTime.Now]" + GameManager.DateText(TimerUtil.GetFromTimeStamp(TimerUtil.GetServerTimeStamp())));
        LogManager.LogWarning("[Local DateTime.Now]" + GameManager.DateText(TimerUtil.GetFromTimeStamp(TimerUtil.GetTimeStamp())));
        Progress(0.45f);
    }

    private static IEnumerator SetFrameRate()
    {
        Time.TargetFrameRate = Time.TargetFrameRate < 0 ? Time.TargetFrameRate : 60;
        Input.MultiTouchEnabled = true;
        Progress(0.5f);
        yield return new WaitForSeconds(0.2f);
    }

    private static void InitAdsAndAnalytics()
    {
        AdManager.Instance.Init();
        GameTrackEvent.Init();
        Progress(0.6f);
    }

    private void InitControllersAndViews()
    {
        _game.InitController();
        if (_game.uiRoot != null)
        {
            // A level screen that came first may have started the manager on this root already.
            if (!ReferenceEquals(UIManager.Instance.Root, _game.uiRoot.Transform))
                UIManager.Instance.Init(_game.uiRoot.Transform);
            // The log viewer stays above the views.
            _game.reporter?.Transform.SetAsLastSibling();
            // The loading page stays above the views' layers until it closes.
            if (LoadingManager.Instance?.appEnterPage is { IsDestroyed: false } page)
                page.Transform.SetAsLastSibling();
        }
        Progress(0.7f);
    }

    // Row 1 of the constants is looked up; its values are not used.
    private static void ReadConstants() => _ = ConfigData.game_const.GetById(1, false);

    private void SendUserProperties()
    {
        var now = GameManager.LocalTimeText();
        GameTrackEvent.OnUserEventSetOnce(new Dictionary<string, object?> { ["channel"] = GlobalConfig.Channel.ToString() });
        GameTrackEvent.OnUserEventSet(new Dictionary<string, object?>
        {
            ["last_login_time"] = now,
            ["total_login_day"] = Player.total_login_day,
            ["continuous_login_day"] = Player.continuous_login_day,
        });
    }

    private void GiveUid()
    {
        if (string.IsNullOrEmpty(Player.uid))
            Player.uid = Rng.Next(GameManager.FirstUid, GameManager.LastUid + 1).ToString(CultureInfo.InvariantCulture);
    }

    private static void StartMusic() => AudioManager.Instance.PlayBgAudio(GameManager.DefaultBGM);

    private void CreditStartingCoins()
    {
        if (Player.HasClaimedStartingGold) return;
        Player.HasClaimedStartingGold = true;
        int gold = ConfigData.game_global.GetById(1, false)?.d1.FirstOrDefault() ?? 0;
        if (gold > 0)
            ItemController.Instance.AddItem(ItemId.金币, gold);
        DataSaveManager.Instance.SaveData(DataSaveManager.PlayerSaveData);
    }

    // What a designer or test asked for (GameManager.DirectStart), else level 1 for a new player or the home screen.
    private IEnumerator OpenFirstScreen()
    {
        if (GameManager.DirectStart != null)
        {
            GameManager.DirectStart();
            Progress(1.0f);
        }
        else if (_isNewPlayer)
        {
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, LevelController.StartNormal);
            // The level controller notices the start at the bus's next delivery.
            yield return null;
            while (LevelController.Instance.isLoading)
                yield return null;
            Progress(0.95f);
        }
        else
        {
            GameManager.ShowView(UIConfig.UIHomePage);
            Progress(1.0f);
        }
    }
}
