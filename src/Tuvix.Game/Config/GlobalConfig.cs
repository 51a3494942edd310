/*
 * Keeps the game's switches, advert bookkeeping and the counters of the level being played behind
 * one static access point. The mutable values live in a State object that belongs to the current
 * world, and the static properties forward to it, so switching worlds switches them together. Init
 * fills the counters once a level is built, ClearAll resets them when the board is cleared, and
 * Update adds frame time to a clock that neither of them touches. Advert and saucer requests go
 * out through the linked IGlobalConfigServices, which may be absent. Table lookups answer with
 * null or an empty array when a row is missing.
 */
using System.Reflection;
using GameConfig;
using Nimbra.Utils;
using Tuvix.Board;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Timing;

namespace Tuvix.Config;

/// <summary>
/// The build's fixed settings, the switches set from the remote settings at startup, and the run
/// state of the level in progress.
/// </summary>
public static class GlobalConfig
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        /// <summary>
        /// Copied while the state object is constructed, so replacing BuildSettings.Current later
        /// in the same world does not change it.
        /// </summary>
        public string AppID = BuildSettings.Current.appName;
        public string AppVersion = ApplicationVersion();
        public bool isGM = true;
        public bool isLog;
        public bool isUseRemote;
        public bool isChallengeUseRemote;
        public bool CloseRewardAd;
        public bool IsTouch = true;
        public bool IsRotate = true;
        public int GMAppendDay;
        public bool OnShowReward;
        public LevelType levelType = LevelType.Normal;
        public bool isShowEaster;
        public float GameTime;
        public int ClickTime;
        public bool isShowingBanner;
        public int CNutsertNumber = 5;
        public int BuildHomePrescent = 5;
        public string Douyin_GroupID = string.Empty;
        public float LastLoadingTime;
        public float LastLoadingTime_ShowLevel;
        public float LastLoadingTime_TouchNail;
        public List<Game_LevelCfg> LevelCfgs = new();
        public int LevelWin_GetPig = 1;
        public bool IsOnGmRefreshLevel;
        public float LevTimeAppend = 60;
        public float LevLimitTime;
        public int RunManCount;
        public int TotalManCount;
        public bool IsOnUseUFOItem;
        public bool IsOnPropItemAnim;
        public int TotalCar;
        /// <summary>
        /// None and 金币 have no entry, so indexing with either throws unless one is added; use
        /// TryGetValue for an arbitrary item.
        /// </summary>
        public Dictionary<ItemId, string> PropRewardsId = new()
        {
            [ItemId.刷新小人] = "Ad_prop_1",
            [ItemId.UFO吸走] = "Ad_prop_2",
            [ItemId.清除小人] = "Ad_prop_3",
        };
        public bool LoadComplete;
        public float CurGameTime;
        /// <summary>
        /// Starting at the lowest float makes "now minus this" about 3.4e38, longer than any
        /// realistic interval. A start value of 0 would instead count as an advert at time zero.
        /// </summary>
        public float PreInterAdTime1 = float.MinValue;
        public float PreInterAdTime2 = float.MinValue;
        public bool IsSkipAd;
    }

    /// <summary>
    /// Looked up on every access rather than cached, because a kept reference would still point at
    /// the old world's values after a switch.
    /// </summary>
    private static State S => WorldState.Current.Get<State>();

    public const string AdrUrl = ResLoader.AdrUrl;
    public const string AudioUrl = ResLoader.AudioUrl;
    public const string LevelCfgUrl = ResLoader.LevelCfgUrl;
    public const ChannelType Channel = ChannelType.GooglePlay;
    public const bool IsMutiLanguage = true;

    /// <summary>
    /// These three ids are taken once, when the type's static fields are initialised, from the
    /// settings of the world current at that moment. Unlike the State values, they stay the same
    /// for worlds created later.
    /// </summary>
    public static readonly string sBannerId = BuildSettings.Current.bannerId;
    public static readonly string sVideoAdId = BuildSettings.Current.videoAdId;
    public static readonly string sInterstitialId = BuildSettings.Current.interstitialId;

    /// <summary>The app's name on the maker's servers (build setting).</summary>
    public static string AppID { get => S.AppID; set => S.AppID = value; }

    /// <summary>The application's version text; replaced at startup by the one the SDK reports.</summary>
    public static string AppVersion { get => S.AppVersion; set => S.AppVersion = value; }

    public static bool isGM { get => S.isGM; set => S.isGM = value; }
    public static bool isLog { get => S.isLog; set => S.isLog = value; }
    public static bool isUseRemote { get => S.isUseRemote; set => S.isUseRemote = value; }
    public static bool isChallengeUseRemote { get => S.isChallengeUseRemote; set => S.isChallengeUseRemote = value; }
    public static bool CloseRewardAd { get => S.CloseRewardAd; set => S.CloseRewardAd = value; }
    public static bool IsTouch { get => S.IsTouch; set => S.IsTouch = value; }
    public static bool IsRotate { get => S.IsRotate; set => S.IsRotate = value; }
    public static int GMAppendDay { get => S.GMAppendDay; set => S.GMAppendDay = value; }
    public static bool OnShowReward { get => S.OnShowReward; set => S.OnShowReward = value; }
    /// <summary>
    /// Plain storage: assigning here does not raise the Easter flag, while assigning through
    /// LevelType does.
    /// </summary>
    public static LevelType levelType { get => S.levelType; set => S.levelType = value; }
    /// <summary>
    /// Reading this leaves the flag as it is, unlike IsShowEaster, which clears it.
    /// </summary>
    public static bool isShowEaster { get => S.isShowEaster; set => S.isShowEaster = value; }
    public static float GameTime { get => S.GameTime; set => S.GameTime = value; }
    public static int ClickTime { get => S.ClickTime; set => S.ClickTime = value; }
    /// <summary>
    /// Changes only the flag. Go through IsShowingBanner when the banner itself has to appear or
    /// disappear.
    /// </summary>
    public static bool isShowingBanner { get => S.isShowingBanner; set => S.isShowingBanner = value; }
    public static int CNutsertNumber { get => S.CNutsertNumber; set => S.CNutsertNumber = value; }
    public static int BuildHomePrescent { get => S.BuildHomePrescent; set => S.BuildHomePrescent = value; }
    public static string Douyin_GroupID { get => S.Douyin_GroupID; set => S.Douyin_GroupID = value; }
    public static float LastLoadingTime { get => S.LastLoadingTime; set => S.LastLoadingTime = value; }
    public static float LastLoadingTime_ShowLevel { get => S.LastLoadingTime_ShowLevel; set => S.LastLoadingTime_ShowLevel = value; }
    public static float LastLoadingTime_TouchNail { get => S.LastLoadingTime_TouchNail; set => S.LastLoadingTime_TouchNail = value; }
    /// <summary>The level table sorted by ascending id.</summary>
    public static List<Game_LevelCfg> LevelCfgs { get => S.LevelCfgs; set => S.LevelCfgs = value; }
    public static int LevelWin_GetPig { get => S.LevelWin_GetPig; set => S.LevelWin_GetPig = value; }
    public static bool IsOnGmRefreshLevel { get => S.IsOnGmRefreshLevel; set => S.IsOnGmRefreshLevel = value; }
    public static float LevTimeAppend { get => S.LevTimeAppend; set => S.LevTimeAppend = value; }
    public static float LevLimitTime { get => S.LevLimitTime; set => S.LevLimitTime = value; }
    public static int RunManCount { get => S.RunManCount; set => S.RunManCount = value; }
    public static int TotalManCount { get => S.TotalManCount; set => S.TotalManCount = value; }
    public static bool IsOnUseUFOItem { get => S.IsOnUseUFOItem; set => S.IsOnUseUFOItem = value; }
    public static bool IsOnPropItemAnim { get => S.IsOnPropItemAnim; set => S.IsOnPropItemAnim = value; }
    public static int TotalCar { get => S.TotalCar; set => S.TotalCar = value; }
    public static Dictionary<ItemId, string> PropRewardsId { get => S.PropRewardsId; set => S.PropRewardsId = value; }
    public static bool LoadComplete { get => S.LoadComplete; set => S.LoadComplete = value; }
    public static float CurGameTime { get => S.CurGameTime; set => S.CurGameTime = value; }
    public static float PreInterAdTime1 { get => S.PreInterAdTime1; set => S.PreInterAdTime1 = value; }
    public static float PreInterAdTime2 { get => S.PreInterAdTime2; set => S.PreInterAdTime2 = value; }
    public static bool IsSkipAd { get => S.IsSkipAd; set => S.IsSkipAd = value; }

    /// <summary>The desktop build never runs inside an engine editor, so only the switch counts.</summary>
    public static bool IsShowReward => !CloseRewardAd;

    /// <summary>
    /// Null until the composition root has linked an implementation, so each use here has to
    /// tolerate its absence.
    /// </summary>
    private static IGlobalConfigServices? Services => Link<IGlobalConfigServices>.Current;

    /// <summary>Shows or hides the banner; nothing happens for the current value, and once adverts are removed it is only ever hidden.</summary>
    public static bool IsShowingBanner
    {
        get => isShowingBanner;
        set
        {
            // With no services linked the comparison is null == true, which is false, so a request
            // to show still sets the flag although no banner call follows. Hiding skips the
            // ownership test, so a banner already up can be taken down after the offer is bought.
            if (value == isShowingBanner || (value && Services?.IsNotAD() == true))
                return;
            // Set before the service is called, so if that call assigns the same value again, the
            // check above ends it instead of recursing.
            isShowingBanner = value;
            if (value)
                Services?.ShowBanner();
            else
                Services?.HideBanner();
        }
    }

    /// <summary>The win interstitial; none for a player who bought the removal of adverts.</summary>
    public static void CheckInterAd_InSettlement()
    {
        // The link is read once into a local, so the ownership test and the advert call reach the
        // same object; with nothing linked, no advert is requested.
        if (Services is { } services && !services.IsNotAD())
            services.ShowLevelWinInterstitial();
    }

    /// <summary>The fail interstitial; none for a player who bought the removal of adverts.</summary>
    public static void CheckInterAd_LevelFail()
    {
        if (Services is { } services && !services.IsNotAD())
            services.ShowLevelFailInterstitial();
    }

    /// <summary>
    /// Choosing Festival also raises isShowEaster. Other types leave that flag alone, so Festival
    /// followed by Normal keeps it raised until IsShowEaster is read.
    /// </summary>
    public static LevelType LevelType
    {
        get => levelType;
        set
        {
            levelType = value;
            if (value == LevelType.Festival)
                isShowEaster = true;
        }
    }

    /// <summary>
    /// A one-shot flag: reading it clears it, so after a Festival level is chosen the first read
    /// gives true and the next gives false. Read it once and keep the result; even a log statement
    /// or a debugger watch uses it up.
    /// </summary>
    public static bool IsShowEaster
    {
        get
        {
            var value = isShowEaster;
            isShowEaster = false;
            return value;
        }
    }

    /// <summary>
    /// Returns its argument unchanged, with no table or language lookup;
    /// LanguageManager.GetLanguageTxt is what gives translated text by id.
    /// </summary>
    public static string GetText(string text) => text;

    /// <summary>
    /// Scans from the start and returns the first match, so it does not depend on the list's sort
    /// order. An unknown id, or a list not yet filled, logs a warning and gives null, which callers
    /// must handle.
    /// </summary>
    public static Game_LevelCfg? GetLevelCfg(int id)
    {
        foreach (var row in LevelCfgs)
        {
            if (row.id == id)
                return row;
        }
        NimbraLogger.LogWarning("不存在LevelCfg", id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>Resets the run state for a level that has just been built and takes its bus and people counts.</summary>
    public static void Init(LevelData level)
    {
        RunManCount = 0;
        // Called before the flag below is cleared, so the service still sees IsOnUseUFOItem as the
        // previous level left it. Clearing first would hide an armed saucer from a service that
        // tests the flag, and its item would not be returned.
        Services?.CheckIsOnUseUfo();
        IsOnUseUFOItem = false;
        IsOnPropItemAnim = false;
        TotalCar = level.CaculateTotalCar();
        TotalManCount = level.CaculateTotalPeople();
        GameTime = 0;
        ClickTime = 0;
    }

    /// <summary>Resets the run state when the board is cleared; progress never divides by zero.</summary>
    public static void ClearAll()
    {
        RunManCount = 0;
        IsOnUseUFOItem = false;
        IsOnPropItemAnim = false;
        TotalCar = 0;
        // With RunManCount at 0, a ratio of the two is 0 / 1 = 0 instead of 0 / 0. Init replaces
        // this with the level's real count.
        TotalManCount = 1;
        GameTime = 0;
        ClickTime = 0;
    }

    /// <summary>
    /// A missing row and a null column both give an empty array, so check the length before
    /// indexing. The float and string versions below follow the same rule with d2 and d3.
    /// </summary>
    public static int[] GetGameGlobalIntData(int id) => ConfigData.game_global.GetById(id, true)?.d1 ?? [];

    public static float[] GetGameGlobalFloatData(int id) => ConfigData.game_global.GetById(id, true)?.d2 ?? [];

    public static string[] GetGameGlobalStringData(int id) => ConfigData.game_global.GetById(id, true)?.d3 ?? [];

    /// <summary>
    /// Meant to run once per frame, since a second call in the same frame would count its delta
    /// twice.
    /// </summary>
    public static void Update() => CurGameTime += Time.DeltaTime;

    private static string ApplicationVersion()
    {
        // GetEntryAssembly can return null, for instance under an unmanaged host, and then this
        // assembly's version is used.
        var assembly = Assembly.GetEntryAssembly() ?? typeof(GlobalConfig).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            // Cuts off build metadata: "1.4.2+abc" becomes "1.4.2", while "1.4.2-beta" has no plus
            // sign and stays whole.
            var plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
