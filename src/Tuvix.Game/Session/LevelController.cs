using System.Globalization;
using GameConfig;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Sdk;
using Tuvix.Traffic;

namespace Tuvix.Session;

/// <summary>
/// The level session: starts, restarts and loads a level, boards waiting people every frame, decides
/// win and revive, advances the level number and answers questions about the open level. Taps and
/// boosters are further operations of this class (see its other parts).
/// </summary>
public sealed partial class LevelController : Singleton<LevelController>, IBoardSession
{
    /// <summary>Start type of "EventId_Game_LevelStart": a normal start.</summary>
    public const int StartNormal = 0;

    /// <summary>Start type of "EventId_Game_LevelStart": issued by a restart.</summary>
    public const int StartRestart = 1;

    /// <summary>No win or loss is decided in the first seconds of play.</summary>
    public const float DecisionDelay = 5f;

    /// <summary>Settled seconds with people in the holding slot before the revive is offered.</summary>
    public const float ReviveDelay = 2f;

    /// <summary>A level start is in progress.</summary>
    public bool isLoading;

    public PlayerSaveData? playerSaveData;

    private LevelData? _levelData;

    /// <summary>Taps are ignored while set.</summary>
    public bool isPaused;

    /// <summary>Seconds for which the settled board has had people in the holding slot.</summary>
    public float CheckGameTime;

    private Game_LevelCfg? _gameLevelCfg;
    private float _startRealtime;
    private int _startType;

    /// <summary>Why the last level start built no board (missing or unreadable file); null after a good load.</summary>
    public string? LastLoadError { get; private set; }

    /// <summary>What the open board was loaded from: the level number in decimal, or the name of a level file handed in.</summary>
    public string? LoadedLevel { get; private set; }

    /// <summary>True when the open board is the player's current level of the game (not a file opened by a tool).</summary>
    public bool IsCurrentLevelOpen => !_fileStart && LoadedLevel == LevelId.ToString(CultureInfo.InvariantCulture) && _levelData != null;

    private bool _fileStart;

    public LevelManager? _levelManager => LevelManager.Instance;

    /// <summary>
    /// The level number in play: the player's saved level, or in a run that chose its level
    /// (<see cref="PlayChosenLevel"/>) the chosen one. Moving it in such a run (a win goes on to the
    /// next level) moves the run's level only; the saved level stays where it was.
    /// </summary>
    public int LevelId
    {
        get => ChosenLevel ?? playerSaveData?.level ?? 1;
        set
        {
            if (ChosenLevel != null)
                ChosenLevel = value;
            else if (playerSaveData != null)
                playerSaveData.level = value;
            else
                return;
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventID_OnLevelI_Update);
        }
    }

    /// <summary>The date of the daily puzzle on the board; null for any other level.</summary>
    public DateOnly? Daily { get; private set; }

    private byte[]? _dailyBytes;

    /// <summary>Starts a date's daily level from its bytes; a restart plays it again, any other start leaves it.</summary>
    public void StartDaily(DateOnly date, byte[] bytes, int label = 1) => StartDaily(date, bytes, label, StartNormal);

    /// <summary>The difficulty label of the daily puzzle on the board (1 normal, 2 hard, 3 very hard).</summary>
    public int DailyLabel { get; private set; } = 1;

    private void StartDaily(DateOnly date, byte[] bytes, int label, int startType)
    {
        if (isLoading) return;
        // Set before the start shows the in-level screen, whose header reads it.
        Daily = date;
        DailyLabel = label;
        _dailyBytes = bytes;
        if (!BeginStart(startType)) return;
        SetGameState(GameState.Play);
        _fileStart = false;
        OnLevelAsset("daily-" + DailyChallenge.DateText(date), new TextAsset("daily-" + DailyChallenge.DateText(date), bytes));
    }

    /// <summary>The level this run plays in place of the saved one (a number given on the command line); null in a plain game.</summary>
    public int? ChosenLevel { get; private set; }

    /// <summary>Starts level <paramref name="number"/> for this run without moving the player's saved level.</summary>
    public void PlayChosenLevel(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ChosenLevel = number;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventID_OnLevelI_Update);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, StartNormal);
    }

    /// <summary>Subscribes the level events and takes the player record. Called once at startup.</summary>
    public void Init()
    {
        var bus = PubSubManager.Instance;
        int id = ObjectIds.Of(this);
        bus.unRegister(id);
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelStart, id, LevelStart);
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelPause, id, LevelPause);
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelWin, id, (object? _) => LevelWin());
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelRestart, id, LevelRestart);
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelFail, id, (object? _) => { });
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelRevive, id, (object? _) => { });
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelNext, id, (object? _) => { });
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelExit, id, (object? _) => { });
        playerSaveData = DataSaveManager.Instance.GetData(DataSaveManager.PlayerSaveData) as PlayerSaveData;
        GameTrackEvent.LevelProgress = GetLevelProgress;
    }

    /// <summary>Drops the bus subscriptions (tests and tools that replace the session).</summary>
    public void Shutdown() => PubSubManager.Instance.unRegister(ObjectIds.Of(this));

    public LevelData? GetLevelData() => _levelData;

    bool IBoardSession.IsLoading => isLoading;

    /// <summary>The level table row of the current level (cached).</summary>
    public Game_LevelCfg? GetCurLevelCfg()
    {
        if (_gameLevelCfg != null && _gameLevelCfg.id == LevelId) return _gameLevelCfg;
        _gameLevelCfg = ConfigData.game_level.GetById(LevelId, true);
        return _gameLevelCfg;
    }

    /// <summary>Released people as a rounded percentage of the level's people (halves to even).</summary>
    public int GetLevelProgress()
    {
        int total = GlobalConfig.TotalManCount == 0 ? 1 : GlobalConfig.TotalManCount;
        float percent = (float)GlobalConfig.RunManCount / total * 100f;
        return (int)MathF.Round(percent, MidpointRounding.ToEven);
    }

    /// <summary>Drops the selection and clears the board.</summary>
    public void ClearAll()
    {
        colorRegionUnit2X2s = null;
        _levelManager?.ClearAll();
    }

    public void LevelPause(object? obj) => isPaused = true;

    /// <summary>Starts the current level; ignored while a start is loading.</summary>
    public void LevelStart(object? param)
    {
        if (isLoading) return;
        if (Daily is { } day && _dailyBytes is { } bytes && param is StartRestart)
        {
            StartDaily(day, bytes, DailyLabel, StartRestart);
            return;
        }
        Daily = null;
        _dailyBytes = null;
        if (!BeginStart(param)) return;
        int level = LevelId;
        _fileStart = false;
        var id = level.ToString(CultureInfo.InvariantCulture);
        ResLoader.LoadLevelCfgBin(id, asset => OnLevelAsset(id, asset));
    }

    /// <summary>
    /// Starts a level from a level file already in hand (tools, a file named on the command line) the way
    /// <see cref="LevelStart"/> starts the current level, and puts the game in play; ignored while loading.
    /// </summary>
    public void StartLevel(TextAsset? asset, int startType = StartNormal)
    {
        if (!BeginStart(startType)) return;
        SetGameState(GameState.Play);
        _fileStart = true;
        OnLevelAsset(asset?.Name ?? "(none)", asset);
    }

    /// <summary>
    /// Starts a level from its bytes as a recorded attempt was started (a replay): as the level number
    /// it was (the run's chosen level when <paramref name="chosen"/>), or as a level file when
    /// <paramref name="number"/> is null.
    /// </summary>
    public void StartRecordedLevel(TextAsset asset, int? number, bool chosen, int startType)
    {
        if (number is { } n && chosen) ChosenLevel = n;
        if (!BeginStart(startType)) return;
        SetGameState(GameState.Play);
        _fileStart = number == null;
        OnLevelAsset(number?.ToString(CultureInfo.InvariantCulture) ?? asset.Name, asset);
    }

    private bool BeginStart(object? param)
    {
        if (isLoading) return false;
        LevelRecorder.End("the next level start");
        _startRealtime = Time.RealtimeSinceStartup;
        _startType = param is int type ? type : StartNormal;
        isLoading = true;
        ClearAll();
        BoardGraph.ResetAllWalkable();
        LevelViews.Show(LevelViews.UIGamePage);
        var input = InputManager.Instance;
        if (input != null)
        {
            input.ResetInput();
            input.OnClicked += PlayerOnClicked;
            input.OnHold += PlayerOnClicked;
            input.OnClickUp += PlayerOnClickUp;
        }
        highlighted = null;
        return true;
    }

    private void OnLevelAsset(string level, TextAsset? asset)
    {
        LastLoadError = null;
        LoadedLevel = level;
        if (asset is { Bytes.Length: > 0 })
            LevelRecorder.Begin(asset.Name, asset.Bytes, _fileStart ? null : LevelId, ChosenLevel != null, _startType);
        try
        {
            _levelManager?.Init();
            if (asset == null || asset.Bytes.Length == 0)
            {
                // The start has cleared the board: the previous level's data must not stay open.
                _levelData = null;
                LastLoadError = "level " + level + ": no level file";
            }
            LoadLevel(asset, requirePlayable: true);
        }
        catch (Exception ex)
        {
            _levelData = null;
            LastLoadError = "level " + level + " cannot be played: " + ex.Message;
        }
        finally
        {
            isLoading = false;
        }
        if (LastLoadError != null)
        {
            LevelRecorder.Discard();
            LogManager.LogError(LastLoadError);
            LevelViews.Show(LevelViews.UITipsPage, LastLoadError);
        }
        LevelEvents.Track(GameTrackEventConfig.Level_start, "start_type", _startType);
        LevelEvents.Track(GameTrackEventConfig.USER_LEVEL_START, "start_type", _startType);
        float elapsed = Time.RealtimeSinceStartup - _startRealtime;
        LogManager.Log(string.Format(CultureInfo.InvariantCulture, "关卡加载完成，总耗时: {0:F2}秒", elapsed));
        LevelEvents.Track(GameTrackEventConfig.Time_level, "time", elapsed);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelLoaded);
    }

    /// <summary>Restarts the current level (restart type: 0 level jump, 1 settings, 2 retry).</summary>
    public void LevelRestart(object? parm)
    {
        int restartType = parm is int t ? t : 0;
        LogManager.Log("LevelRestart1");
        LevelStart(StartRestart);
        LogManager.Log("LevelRestart2");
        LevelEvents.Track(GameTrackEventConfig.Level_lose, "lose_type", 2);
        LogManager.Log("LevelRestart3");
        LogManager.Log("LevelRestart4");
        LevelEvents.Track(GameTrackEventConfig.Level_restart, "restart_type", restartType);
        LogManager.Log("LevelRestart5");
        LevelEvents.Track(GameTrackEventConfig.USER_LEVEL_RETRY, "lose_type", restartType);
    }

    /// <summary>
    /// Reads a binary level and builds its board. A missing or empty asset changes nothing. A level
    /// that cannot be read or built raises <see cref="LevelBuildException"/> naming it; the board is
    /// then cleared and no level stays open.
    /// </summary>
    public void LoadLevel(TextAsset? GameData) => LoadLevel(GameData, requirePlayable: false);

    /// <summary>As <see cref="LoadLevel(TextAsset?)"/>; a level started for play must also have cells, people and buses.</summary>
    public void LoadLevel(TextAsset? GameData, bool requirePlayable)
    {
        if (GameData == null || GameData.Bytes.Length == 0) return;
        var name = GameData.Name;
        LevelData level;
        try
        {
            // Read, repair, convert and complete the board; nothing is kept when that fails.
            level = LevelFileReader.LoadBinary(GameData.Bytes);
            if (requirePlayable)
                LevelFileReader.CheckPlayable(level);
        }
        catch (LevelDataException ex)
        {
            throw new LevelBuildException(name, ex.Message, ex);
        }

        _levelData = level;
        isPaused = false;
        try
        {
            LevelManager.Instance!.GenerateLevel(level, name);
        }
        catch (Exception ex)
        {
            _levelData = null;
            LevelManager.Instance?.ClearAll();
            var error = ex as LevelBuildException ?? new LevelBuildException(name, ex.Message, ex);
            LogManager.LogError(error.Message);
            throw error;
        }
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Loading_SetProgress, 1.0f);
        GlobalConfig.Init(level);
        CheckGameTime = 0f;
    }

    /// <summary>The level is won: advance the level number (not past the last), count the day's pass, save, show the win view.</summary>
    public void LevelWin()
    {
        LevelRecorder.Note("won");
        if (Daily is { } day)
        {
            DailyWin(day);
            return;
        }
        LevelEvents.Track(GameTrackEventConfig.Level_win, "level_id", LevelId);
        var rows = ConfigData.game_level.GetAll();
        // Without a level table (missing or unreadable) the game still goes on to the next level.
        if (rows.Count == 0 || LevelId < rows[^1].id) LevelId += 1;
        if (playerSaveData != null)
        {
            var key = TimerUtil.GetCurrentDateStamp().ToString(CultureInfo.InvariantCulture);
            playerSaveData.dailyPassDic.TryGetValue(key, out var n);
            playerSaveData.dailyPassDic[key] = n + 1;
        }
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
        LevelViews.Show(LevelViews.UISettlementPage);
    }

    // A daily win keeps the player's level where it is and goes into the record of days won.
    private void DailyWin(DateOnly day)
    {
        LevelEvents.Track(DailyChallenge.WinEvent, "date", DailyChallenge.DateText(day));
        if (playerSaveData != null)
            DailyRecord.RecordWin(playerSaveData, day);
        DailyChallenge.Instance.RefreshDot();
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
        LevelViews.Show(LevelViews.UISettlementPage);
    }

    /// <summary>The session's per-frame step, called by the board owner.</summary>
    public void Update()
    {
        if (!AppRoot.IsPlaying) return;
        var manager = _levelManager;
        if (manager == null) return;
        float dt = Time.DeltaTime;
        GlobalConfig.GameTime += dt;
        var slots = manager.SlotsContro;
        var holding = manager.TempOneSlotContro;
        var buses = manager.BusContro;
        if (slots == null || holding == null || buses == null) return;

        if (slots.IsHasWaitBusMan() || holding.IsHasWaitBusMan()) Board(slots, holding, buses);

        // The two seconds belong to one stay in the holding slot: an emptied slot starts them again.
        if (holding.ManCount == 0) CheckGameTime = 0f;
        if (GlobalConfig.GameTime < DecisionDelay) return;
        if (buses.IsFinishAll)
        {
            SetGameState(GameState.PlayPause);
            LevelWin();
            return;
        }
        if (!IsSettled(slots, holding, buses)) return;
        if (holding.ManCount > 0)
        {
            CheckGameTime += dt;
            if (CheckGameTime >= ReviveDelay)
            {
                SetGameState(GameState.PlayPause);
                LevelRecorder.Note("revive offered");
                LevelViews.Show(LevelViews.UIRevivePage);
            }
        }
        else
        {
            CheckGameTime = 0f;
        }
    }

    /// <summary>
    /// Nothing on the board changes by itself any more (the end-of-level check waits for it): nobody
    /// walks to a bus, a waiting slot or the holding slot, and no lane is still on the move.
    /// </summary>
    public bool IsBoardSettled
    {
        get
        {
            var manager = _levelManager;
            return manager?.SlotsContro is not { } slots || manager.TempOneSlotContro is not { } holding || manager.BusContro is not { } buses
                || IsSettled(slots, holding, buses);
        }
    }

    private static bool IsSettled(SlotsContro slots, TempOneSlotContro holding, BusContro buses) =>
        !buses.IsHasOnComingMan() && !slots.IsHasOnComingMan() && !buses.IsHasOnCoingToWaitPointCar()
        && !IsWalkingIn(holding) && !IsLaneMoving(buses);

    private static bool IsWalkingIn(TempOneSlotContro holding)
    {
        foreach (var point in holding.points)
        {
            if (point.CheckMan) return true;
        }
        return false;
    }

    /// <summary>
    /// A lane that still changes by itself: its front bus drives, or stands before a free waypoint on
    /// its way to the stop, or stands full at the stop while its passengers sit down (it then leaves);
    /// or it has no bus out yet and one is still to be sent off.
    /// </summary>
    private static bool IsLaneMoving(BusContro buses)
    {
        for (int lane = 1; lane <= 3; lane++)
        {
            var running = buses.RunningList(lane);
            if (running.Count == 0)
            {
                if (buses.WaitingList(lane).Count > 0) return true;
                continue;
            }
            var front = running[0];
            if (front.IsOnMove) return true;
            if (front.busPointInfo is not { } at) continue;
            if (at.IsWaitPoint ? front.IsFull : !at.IsEndPoint && at.NextPoint is { IsOccupied: false }) return true;
        }
        return false;
    }

    private readonly List<BusEntity> _canGo = new();
    private readonly List<OneSlotContro> _occupied = new();
    private readonly List<ManEntity> _waiting = new();

    /// <summary>Moves people of the holding slot and the waiting slots onto buses that can take them now.</summary>
    private void Board(SlotsContro slots, TempOneSlotContro holding, BusContro buses)
    {
        _canGo.Clear();
        _canGo.AddRange(buses.GetAllRoadCanGoBus());
        _occupied.Clear();
        _occupied.AddRange(slots.GetAllHaveManSlotContros());

        if (holding.IsHasWaitBusMan())
        {
            _waiting.Clear();
            _waiting.AddRange(holding.GetManList(false));
            foreach (var man in _waiting)
            {
                var started = StartedBusOf(man);
                if (started != null && started.CheckAddMan(man))
                {
                    started.AddMan(man);
                    holding.RemoveMan(man);
                    break;
                }
                var bus = FirstAccepting(man);
                if (bus != null)
                {
                    bus.AddMan(man);
                    holding.RemoveMan(man);
                    continue;
                }
                var slot = slots.CheckAddMan(man);
                if (slot != null)
                {
                    slot.AddMan(man);
                    holding.RemoveMan(man);
                }
            }
        }

        foreach (var slot in _occupied)
        {
            _waiting.Clear();
            _waiting.AddRange(slot.GetAllWaitBusMan(false));
            for (int i = _waiting.Count - 1; i >= 0; i--)
            {
                var man = _waiting[i];
                var started = StartedBusOf(man);
                var bus = started != null && started.CheckAddMan(man) ? started : FirstAccepting(man);
                if (bus == null) continue;
                slot.RemoveMan(man);
                bus.AddMan(man);
            }
        }
    }

    /// <summary>The first bus that can take people now, of the person's colour, that already carries somebody.</summary>
    private BusEntity? StartedBusOf(ManEntity man)
    {
        var color = man.ManData.ColorType;
        foreach (var bus in _canGo)
        {
            if (bus.carData.ColorType == color && bus.IsHasMan) return bus;
        }
        return null;
    }

    private BusEntity? FirstAccepting(ManEntity man)
    {
        foreach (var bus in _canGo)
        {
            if (bus.CheckAddMan(man)) return bus;
        }
        return null;
    }

    private static void SetGameState(GameState state)
    {
        if (AppRoot.Current is { } root) root.State = state;
    }
}
