using System.Reflection;
using GameConfig;
using Nimbra.Utils;
using Tuvix.Board;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Timing;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.Session;

namespace Tuvix.Config;

/// <summary>
/// The build's fixed settings, the switches set from the remote settings at startup, and the run
/// state of the level in progress.
/// </summary>
public static class GlobalConfig
{
    public const string AdrUrl = "Assets/Adr/";
    public const string AudioUrl = "Assets/Adr/Audio/";
    public const string LevelCfgUrl = "Assets/Adr/LevelsCfgs/";
    public const ChannelType Channel = ChannelType.GooglePlay;
    public const bool IsMutiLanguage = true;

    public static readonly string sBannerId = BuildSettings.Current.bannerId;
    public static readonly string sVideoAdId = BuildSettings.Current.videoAdId;
    public static readonly string sInterstitialId = BuildSettings.Current.interstitialId;

    /// <summary>The app's name on the maker's servers (build setting).</summary>
    public static string AppID = BuildSettings.Current.appName;

    /// <summary>The application's version text; replaced at startup by the one the SDK reports.</summary>
    public static string AppVersion = ApplicationVersion();

    public static bool isGM = true;
    public static bool isLog;
    public static bool isUseRemote;
    public static bool isChallengeUseRemote;
    public static bool CloseRewardAd;
    public static bool IsTouch = true;
    public static bool IsRotate = true;
    public static int GMAppendDay;
    public static bool OnShowReward;
    public static LevelType levelType = LevelType.Normal;
    public static bool isShowEaster;
    public static float GameTime;
    public static int ClickTime;
    public static bool isShowingBanner;
    public static int CNutsertNumber = 5;
    public static int BuildHomePrescent = 5;
    public static string Douyin_GroupID = string.Empty;
    public static float LastLoadingTime;
    public static float LastLoadingTime_ShowLevel;
    public static float LastLoadingTime_TouchNail;
    /// <summary>The level table sorted by ascending id.</summary>
    public static List<Game_LevelCfg> LevelCfgs = new();
    public static int LevelWin_GetPig = 1;
    public static bool IsOnGmRefreshLevel;
    public static float LevTimeAppend = 60;
    public static float LevLimitTime;
    public static int RunManCount;
    public static int TotalManCount;
    public static bool IsOnUseUFOItem;
    public static bool IsOnPropItemAnim;
    public static int TotalCar;
    public static Dictionary<ItemId, string> PropRewardsId = new()
    {
        [ItemId.刷新小人] = "Ad_prop_1",
        [ItemId.UFO吸走] = "Ad_prop_2",
        [ItemId.清除小人] = "Ad_prop_3",
    };
    public static bool LoadComplete;
    public static float CurGameTime;
    public static float PreInterAdTime1 = float.MinValue;
    public static float PreInterAdTime2 = float.MinValue;
    public static bool IsSkipAd;

    /// <summary>The desktop build never runs inside an engine editor, so only the switch counts.</summary>
    public static bool IsShowReward => !CloseRewardAd;

    /// <summary>Shows or hides the banner; nothing happens for the current value or once adverts are removed.</summary>
    public static bool IsShowingBanner
    {
        get => isShowingBanner;
        set
        {
            if (value == isShowingBanner || ShopController.Instance.IsNotAD())
                return;
            isShowingBanner = value;
            if (value)
                PellumSDK.Instance.ShowBanner();
            else
                PellumSDK.Instance.HideBanner();
        }
    }

    public static void CheckInterAd_InSettlement() => PellumSDK.Instance.ShowInterstitial(SdkConfig.SCENE_INTER_LEVEL_WIN);

    public static void CheckInterAd_LevelFail() => PellumSDK.Instance.ShowInterstitial(SdkConfig.SCENE_INTER_LEVEL_FAIL);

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

    public static bool IsShowEaster
    {
        get
        {
            var value = isShowEaster;
            isShowEaster = false;
            return value;
        }
    }

    public static string GetText(string text) => text;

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
        LevelController.Instance.CheckIsOnUseUfo();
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
        TotalManCount = 1;
        GameTime = 0;
        ClickTime = 0;
    }

    public static int[] GetGameGlobalIntData(int id) => ConfigData.game_global.GetById(id, true)?.d1 ?? [];

    public static float[] GetGameGlobalFloatData(int id) => ConfigData.game_global.GetById(id, true)?.d2 ?? [];

    public static string[] GetGameGlobalStringData(int id) => ConfigData.game_global.GetById(id, true)?.d3 ?? [];

    public static void Update() => CurGameTime += Time.DeltaTime;

    private static string ApplicationVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(GlobalConfig).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
