/*
 * Checks how advert requests travel: from GlobalConfig to a recording SDK, and from AdManager to a
 * counting player. Both doubles keep call names in order, so comparing a whole list checks order,
 * number and absence together. The banner flag is static, so it is saved before each test and put
 * back after it.
 */
using Tuvix.Config;
using Tuvix.Player;
using Tuvix.Sdk;
using Xunit;

namespace Tuvix.Tests.Sdk;

public sealed class AdsTests : IDisposable
{
    private readonly SdkScope _scope = new();
    private readonly RecordingSdk _sdk;
    private readonly bool _banner = GlobalConfig.isShowingBanner;

    public AdsTests()
    {
        _sdk = _scope.Record();
        // Writes the field, not the property, so the reset itself adds no banner call to the
        // record.
        GlobalConfig.isShowingBanner = false;
        ShopController.Instance.shopSaveData = null;
    }

    public void Dispose()
    {
        GlobalConfig.isShowingBanner = _banner;
        ShopController.Instance.shopSaveData = null;
        _scope.Dispose();
    }

    [Fact]
    public void The_banner_is_asked_for_once_per_change()
    {
        GlobalConfig.IsShowingBanner = true;
        // Setting the same value again must not reach the SDK: three assignments give two calls.
        GlobalConfig.IsShowingBanner = true;
        GlobalConfig.IsShowingBanner = false;
        Assert.Equal(["ShowBanner()", "HideBanner()"], _sdk.Calls);
    }

    [Theory]
    [InlineData(false, new[] { "ShowInterstitial(SCENE_INTER_LEVEL_WIN)", "ShowInterstitial(SCENE_INTER_LEVEL_FAIL)" })]
    [InlineData(true, new string[0])]
    public void End_of_level_interstitials_name_their_scene_unless_adverts_are_skipped(bool skip, string[] expected)
    {
        GlobalConfig.IsSkipAd = skip;
        GlobalConfig.CheckInterAd_InSettlement();
        GlobalConfig.CheckInterAd_LevelFail();
        Assert.Equal(expected, _sdk.Calls);
    }

    /// <summary>
    /// Records the reward request but never calls succ, so any grant counted below comes from the
    /// manager itself. The load and check methods leave no trace.
    /// </summary>
    private sealed class CountingPlayer : IADPlayer
    {
        public readonly List<string> Calls = new();
        public void Init(bool showSplash) => Calls.Add("Init");
        public bool LoadRewardAD() => true;
        public void ShowRewardAD(Action? succ, Action<string>? fail) => Calls.Add("Reward");
        public void CheckRewardAD() { }
        public void LoadFullScreenAD() { }
        public void ShowFullScreenAD() => Calls.Add("Full");
        public void ShowSplash() => Calls.Add("Splash");
        public void LoadBanner() { }
        public void ShowBanner() => Calls.Add("Banner");
        public void HideBanner() => Calls.Add("Hide");
        public void OnPause(bool isPaused) => Calls.Add("Pause");
    }

    [Fact]
    public void The_advert_manager_forwards_only_once_initialised_and_grants_at_once_when_cheating()
    {
        var manager = new AdManager();
        var player = new CountingPlayer();
        manager.iADPlayer = player;
        // Init leaves IsInit false here, so adverts and the cheat switch are ignored; only OnPause
        // gets through.
        manager.Init();
        int granted = 0;
        manager.ShowRewardAd(() => granted++, null);
        manager.ShowFullAd();
        manager.SetCheat(true);
        manager.OnPause(true);
        Assert.Equal((0, false, false), (granted, manager.IsInit, manager.IsCheat));
        Assert.Equal(["Pause"], player.Calls);

        manager.IsInit = true;
        manager.ShowRewardAd(() => granted++, null);
        manager.ShowSplash();
        manager.ShowBanner();
        manager.HideBannder();
        manager.ShowFullAd();
        manager.SetCheat(true);
        // With cheating on, the grant comes at once and no second "Reward" reaches the player.
        manager.ShowRewardAd(() => granted++, null);
        Assert.Equal(["Pause", "Reward", "Splash", "Banner", "Hide", "Full"], player.Calls);
        Assert.Equal(1, granted);

        int byDefault = 0;
        // Both players call success before returning, so the shared counter reads 2 without any
        // wait.
        new ADPlayerDefault().ShowRewardAD(() => byDefault++, null);
        new ADPlayerDouyin().ShowRewardAD(() => byDefault++, null);
        Assert.Equal(2, byDefault);
    }
}
