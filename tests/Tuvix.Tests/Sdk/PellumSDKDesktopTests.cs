/*
 * Runs PellumSDK_Desktop, the channel that plays adverts, purchases, vibration and analytics
 * locally, on a headless host. Time moves only when a test steps the host, by Dt a frame, so waits
 * are counted in frames. Requests go in through PellumSDK.Instance and come back as callbacks,
 * static advert and purchase events, bus events or JSON lines in the analytics file. Those static
 * events, the clock and the shop table outlast a test, so whatever a test attaches or replaces
 * there is undone in Dispose or in a finally block.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Sdk;
using Xunit;

namespace Tuvix.Tests.Sdk;

public sealed class PellumSDKDesktopTests : IDisposable
{
    /// <summary>
    /// The scope steps by this many seconds, so 1.9 seconds are 38 frames and a 320 ms shake spans
    /// a little over 6.
    /// </summary>
    private const float Dt = 0.05f;
    private readonly SdkScope _scope = new(Dt, GameGlobalEventConfig.EventId_ChangeBGMState,
        GameGlobalEventConfig.Pay_PayFinish, GameGlobalEventConfig.Pay_ShopPayList);
    private readonly PellumSDK_Desktop _desktop = new();
    private readonly List<string> _answers = new();
    private readonly List<string> _overlay = new();

    public PellumSDKDesktopTests()
    {
        // Gives the adverts a known length; the "2" in the expected overlay lines is this value.
        PellumSDK_Desktop.AdvertSeconds = 2f;
        PellumSDK.Instance.Init(_desktop);
        GameTrackEvent.Init();
        PellumSDK_Desktop.AdvertStarted += Started;
        PellumSDK_Desktop.AdvertEnded += Ended;
    }

    public void Dispose()
    {
        PellumSDK_Desktop.AdvertStarted -= Started;
        PellumSDK_Desktop.AdvertEnded -= Ended;
        _scope.Dispose();
    }

    /// <summary>
    /// Start and end go into one list, so the tests also check their order and that no extra advert
    /// began.
    /// </summary>
    private void Started(string scene, float seconds) => _overlay.Add($"start {scene} {seconds}");
    private void Ended(string scene, bool watched) => _overlay.Add($"end {scene} {watched}");

    private HeadlessHost Host => _scope.Player.Host;

    private List<object?> Bgm => _scope.Player.PayloadsOf(GameGlobalEventConfig.EventId_ChangeBGMState);

    /// <summary>
    /// Parses each analytics line and keeps those with the given op.
    /// </summary>
    private List<JsonNode> Lines(string op) =>
        _scope.AnalyticsLines.Select(l => JsonNode.Parse(l)!).Where(n => (string?)n["op"] == op).ToList();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game: the video still plays in real time
    public void A_rewarded_video_answers_after_its_real_seconds_with_the_music_paused_meanwhile(float timeScale)
    {
        Time.TimeScale = timeScale;
        PellumSDK.Instance.ShowReward("Ad_revive", () => _answers.Add("granted"));
        // The start is announced inside ShowReward, before any frame has run.
        Assert.Equal(["start Ad_revive 2"], _overlay);
        // Stops just short of the 2 seconds; the 0.3 added below passes them by a few frames, so
        // the test does not hang on the exact frame.
        Host.Seconds(1.9f);
        Assert.Empty(_answers);
        Assert.Equal([false], Bgm);
        Assert.True(GlobalConfig.OnShowReward);
        Assert.True(_desktop.IsShowingAdvert);

        Host.Seconds(0.3f);
        Assert.Equal(["granted"], _answers);
        Assert.Equal([false, true], Bgm);
        Assert.False(GlobalConfig.OnShowReward);
        Assert.Equal(["start Ad_revive 2", "end Ad_revive True"], _overlay);
        // A video watched to the end reports its scene as button_id and adds one to the user's
        // advert count.
        var completed = Assert.Single(Lines("trackEvent2"), l => (string?)l["event"] == "AD_RV_completed");
        Assert.Equal("Ad_revive", (string?)completed["properties"]!["button_id"]);
        Assert.Equal(1, (int)Assert.Single(Lines("userEventAdd"))["properties"]!["total_ad_num"]!);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing()
    {
        PellumSDK.Instance.ShowReward("AD_slot", () => _answers.Add("granted"));
        Host.Seconds(0.5f);
        _desktop.CloseAdvert();
        // Runs well past the advert's full length to show that closing it also stopped its timer
        // and no late reward arrives.
        Host.Seconds(3f);
        Assert.Empty(_answers);
        Assert.Equal([false, true], Bgm);
        Assert.Equal(["start AD_slot 2", "end AD_slot False"], _overlay);
        Assert.False(_desktop.IsShowingAdvert);
    }

    [Fact]
    public void A_request_while_a_video_plays_is_refused_and_the_playing_one_goes_on()
    {
        PellumSDK.Instance.ShowReward("Ad_prop_1", () => _answers.Add("first"));
        Host.Seconds(1f);
        PellumSDK.Instance.ShowReward("Ad_prop_2", () => _answers.Add("second"));
        // 2.2 seconds after the first request, which ends on its own schedule. The second one
        // neither starts an overlay nor restarts the timer.
        Host.Seconds(1.2f);
        Assert.Equal(["first"], _answers);
        Assert.Equal(["start Ad_prop_1 2", "end Ad_prop_1 True"], _overlay);
        Assert.False(GlobalConfig.OnShowReward);
    }

    private static Transform MainCamera(Vector3 position)
    {
        // The tag is what makes Camera.Main find this object.
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.AddComponent<Camera>();
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(60f, 0f, 0f);
        return go.Transform;
    }

    /// <summary>
    /// Counts the frames after which the camera stands away from its rest position, comparing
    /// exactly, so zero means not even a rounding error was left.
    /// </summary>
    private static int FramesMoved(HeadlessHost host, Transform cam, Vector3 rest, int frames)
    {
        var moved = 0;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            if (cam.Position != rest)
                moved++;
        }
        return moved;
    }

    [Theory]
    [InlineData(80)]
    [InlineData(160)]
    [InlineData(320)]
    public void Vibration_shakes_the_camera_for_the_requested_time_then_puts_it_back(int ms)
    {
        var rest = new Vector3(0f, 20f, -12f);
        var cam = MainCamera(rest);
        // The shake may reach its amplitude on two axes at once, so the farthest point is the
        // diagonal, amplitude times the square root of 2. The small addition allows for float
        // rounding.
        var maxOffset = CameraShake.AmplitudeFor(ms / 1000f) * MathF.Sqrt(2f) + 1e-4f;
        PellumSDK.Instance.Vibrate(ms);
        var moved = 0;
        // 40 frames are 2 seconds, enough for the longest shake of 0.32 seconds to end and the
        // camera to settle.
        for (var i = 0; i < 40; i++)
        {
            Host.Step();
            Assert.True(Vector3.Distance(cam.Position, rest) <= maxOffset, $"frame {i}: {cam.Position}");
            if (cam.Position != rest)
                moved++;
        }
        // The frame that ends the shake puts the camera back.
        var expected = (int)MathF.Ceiling(ms / 1000f / Dt) - 1;
        // For 160 ms, 0.16 / 0.05 is 3.2, rounded up to 4, less the restoring frame gives 3, so 2
        // or 3 moved frames pass. Math.Max keeps the lower bound at 1 for 80 ms, where a shake
        // without any movement must fail.
        Assert.InRange(moved, Math.Max(1, expected - 1), expected);
        Assert.Equal(rest, cam.Position);
    }

    [Fact]
    public void No_shake_with_vibration_switched_off_and_cancel_stops_at_once()
    {
        var rest = new Vector3(1f, 2f, 3f);
        var cam = MainCamera(rest);
        _scope.Player.Player.openVibrate = false;
        PellumSDK.Instance.Vibrate(320);
        Assert.Equal(0, FramesMoved(Host, cam, rest, 10));

        _scope.Player.Player.openVibrate = true;
        PellumSDK.Instance.Vibrate(1000);
        // Three frames are 0.15 of the 1 second requested, so the cancel comes in the middle of
        // the shake.
        Host.Step(3);
        PellumSDK.Instance.VibrateCancel();
        // Checked before the next Step: the cancel itself must put the camera back.
        Assert.Equal(rest, cam.Position);
        Assert.Equal(0, FramesMoved(Host, cam, rest, 5));
    }

    /// <summary>
    /// Notes the main camera's position during Update, as game code would see it.
    /// </summary>
    private sealed class CameraReader : Behaviour
    {
        public readonly List<Vector3> Seen = new();

        protected internal override void Update() => Seen.Add(Camera.Main!.Transform.Position);
    }

    [Fact]
    public void Game_code_sees_the_unshaken_camera_during_a_shake()
    {
        var rest = new Vector3(0f, 20f, -12f);
        var cam = MainCamera(rest);
        var reader = new GameObject("reader").AddComponent<CameraReader>();
        PellumSDK.Instance.Vibrate(320);
        // All 4 frames, 0.2 of 0.32 seconds, end with the camera displaced although the reader saw
        // it at rest. The offset therefore has to be applied after Update and taken off again
        // before the next one.
        Assert.Equal(4, FramesMoved(Host, cam, rest, 4));
        Assert.All(reader.Seen, p => Assert.Equal(rest, p));
    }

    [Fact]
    public void A_camera_moved_by_the_game_during_a_shake_keeps_the_move()
    {
        var cam = MainCamera(Vector3.Zero);
        PellumSDK.Instance.Vibrate(320);
        Host.Step(2);
        var moved = new Vector3(0f, 0f, 5f);
        // Moves the camera in the middle of the shake. Restoring the position remembered from the
        // start would throw this move away, so the end must leave exactly the new one.
        cam.Position = moved;
        Host.Seconds(1f);
        Assert.Equal(moved, cam.Position);
    }

    [Fact]
    public void Events_super_and_user_properties_become_json_lines()
    {
        // Clock.Source is static, so the old one is kept and put back in the finally block. The
        // fixed time makes every line's stamp predictable.
        var clock = Clock.Source;
        Clock.Source = () => new DateTime(2026, 12, 23, 9, 30, 0, DateTimeKind.Utc);
        try
        {
            _scope.Player.Player.level = 4;
            GameTrackEvent.TrackEvent("Level_win", new Dictionary<string, object?> { ["level_id"] = 4 });
            GameTrackEvent.TrackEvent("USER_LEVEL_START", new Dictionary<string, object?> { ["start_type"] = 0 });
            GameTrackEvent.TrackEvent("Win_popup");
            GameTrackEvent.OnUserEventSetOnce(new Dictionary<string, object?> { ["channel"] = ChannelType.GooglePlay });
            _scope.Player.Player.level = 5;
            GameTrackEvent.TrackEvent("Win_popup");
        }
        finally
        {
            Clock.Source = clock;
        }
        var lines = _scope.AnalyticsLines.Select(l => JsonNode.Parse(l)!).ToList();
        // Super properties are written only when they have changed: one line after the first
        // event, none for the next two, then another once the level is 5. That last one precedes
        // its event because the plain form refreshes first.
        Assert.Equal(
            ["trackEvent2 Level_win", "setSuperProperties ", "NewTrackEvent USER_LEVEL_START", "trackEvent1 Win_popup", "userEventSetOnce ",
             "setSuperProperties ", "trackEvent1 Win_popup"],
            lines.Select(l => $"{l["op"]} {l["event"]}"));
        Assert.All(lines, l => Assert.Equal("2026-12-23T09:30:00.000Z", (string?)l["time"]));
        Assert.Equal(4, (int)lines[0]["properties"]!["level_id"]!);
        Assert.Equal(4, (int)lines[1]["properties"]!["level_order_id"]!);
        // The level-aware call writes the level as text in a field of its own, while the levels
        // inside properties are numbers.
        Assert.Equal("4", (string?)lines[2]["level"]);
        Assert.Equal(3, (int)lines[4]["properties"]!["channel"]!);
        Assert.Equal(5, (int)lines[5]["properties"]!["level_only_id"]!);
    }

    [Fact]
    public void Without_a_data_directory_or_with_an_unwritable_file_lines_are_dropped_with_one_warning()
    {
        GameDataPaths.DataDirectory = null;
        PellumSDK.Instance.TrackEvent1("A");
        PellumSDK.Instance.TrackEvent1("B");
        Assert.Single(_scope.Log.Warnings, w => w.Contains("no data directory", StringComparison.Ordinal));

        // A directory in the place of the file makes each write fail without depending on file
        // permissions.
        Directory.CreateDirectory(_scope.Dir.File("blocked"));
        var file = new AnalyticsFile(() => _scope.Dir.File("blocked"));
        file.Write("trackEvent1", "A", null, null);
        // The second failure must stay silent, so a lasting fault does not fill the log.
        file.Write("trackEvent1", "B", null, null);
        Assert.Single(_scope.Log.Warnings, w => w.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_grown_file_is_moved_aside_before_the_first_write_of_a_run()
    {
        var path = _scope.Dir.File("a.jsonl");
        // 101 bytes: under the limit of 200 used first, so that write appends, and over the limit
        // of 50 used next, so the file is moved aside.
        File.WriteAllText(path, new string('x', 100) + "\n");
        new AnalyticsFile(() => path, maxBytes: 200).Write("trackEvent1", "Kept", null, null);
        Assert.Equal(2, File.ReadAllLines(path).Length);
        var file = new AnalyticsFile(() => path, maxBytes: 50);
        file.Write("trackEvent1", "New", null, null);
        // The new file is already over 50 bytes after one line, yet this write stays in it: size
        // is checked only at an instance's first write.
        file.Write("trackEvent1", "Newer", null, null);
        Assert.Equal(2, File.ReadAllLines(AnalyticsFile.PreviousFile(path)).Length);
        Assert.Equal(["New", "Newer"], File.ReadAllLines(path).Select(l => (string?)JsonNode.Parse(l)!["event"]));
    }

    /// <summary>
    /// Indented properties are folded onto one line and non-ASCII characters stay readable. Text
    /// that does not parse is kept as a string under properties_text, so the line itself is still
    /// valid JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", "{\"time\":\"T\",\"op\":\"o\",\"event\":\"e\",\"properties\":{\"a\":1}}")]
    [InlineData("{\n  \"名\": \"金币\"\n}", "{\"time\":\"T\",\"op\":\"o\",\"event\":\"e\",\"properties\":{\"名\":\"金币\"}}")]
    [InlineData("{broken", "{\"time\":\"T\",\"op\":\"o\",\"event\":\"e\",\"properties_text\":\"{broken\"}")]
    public void A_line_keeps_the_properties_as_json_or_else_as_text(string properties, string expected)
    {
        var line = AnalyticsFile.Line("o", "e", null, properties);
        // The stamp differs from run to run, so it is read back and replaced by T. The null level
        // leaves no key in the line.
        var time = (string)JsonNode.Parse(line)!["time"]!;
        Assert.Equal(expected, line.Replace(time, "T", StringComparison.Ordinal));
    }

    [Fact]
    public void The_store_lists_the_tables_store_products_and_asks_before_each_purchase()
    {
        ConfigData.game_shop = ShopTable.Shipped();
        var asked = new List<StoreRequest>();
        void Ask(StoreRequest r) => asked.Add(r);
        PellumSDK_Desktop.PurchaseRequested += Ask;
        try
        {
            PellumSDK.Instance.RequestShopPayList();
            PellumSDK.Instance.toPay("tuvix_noads");
            // Sent while the first purchase still waits for an answer.
            PellumSDK.Instance.toPay("tuvix_coins_500");
            Host.Step(2);
            var list = Assert.IsType<ShopPayItem[]>(Assert.Single(_scope.Player.PayloadsOf(GameGlobalEventConfig.Pay_ShopPayList)));
            var noAds = list.Single(p => p.product == "tuvix_noads");
            // priceAmountMicros is the price in millionths: 2.99 × 1,000,000 = 2,990,000.
            Assert.Equal(("$2.99", 2_990_000L), (noAds.formPrice, noAds.priceAmountMicros));

            // The second request arrived while the first waited: refused, nothing charged twice.
            var pending = Assert.IsType<EventCall>(Assert.Single(_scope.Player.PayloadsOf(GameGlobalEventConfig.Pay_PayFinish)));
            Assert.Equal((0, PellumSDK_Desktop.PurchasePending), (pending.code, pending.msg));

            var request = Assert.Single(asked);
            Assert.Equal(("tuvix_noads", "$2.99", false), (request.ProductId, request.Price, request.Subscribe));
            request.Buy();
            // The request was already answered by Buy, so this must have no effect; otherwise a
            // third finish event would appear below.
            request.Cancel();
            Host.Step(2);
            var answers = _scope.Player.PayloadsOf(GameGlobalEventConfig.Pay_PayFinish).Cast<EventCall>().ToList();
            Assert.Equal(2, answers.Count);
            // Index 0 is the refusal from before, index 1 the confirmed purchase.
            var info = Assert.IsType<PayInfo>(answers[1].data);
            Assert.Equal((200, "tuvix_noads", 1), (answers[1].code, info.productId, info.quantity));
        }
        finally
        {
            PellumSDK_Desktop.PurchaseRequested -= Ask;
            // The shop table is static and would otherwise stay loaded for later tests.
            ConfigData.Reset();
        }
    }

    /// <summary>
    /// The first case has a known product but no listener, the second a listener but no such
    /// product. Both end with code 0.
    /// </summary>
    [Theory]
    [InlineData("tuvix_noads", false)] // nobody to confirm it
    [InlineData("unknown_product", true)]
    public void A_purchase_nobody_can_confirm_or_of_an_unknown_product_fails(string product, bool listening)
    {
        ConfigData.game_shop = ShopTable.Shipped();
        // Kept in a variable so that the same delegate can be removed later; removing it when it
        // was never added does nothing.
        Action<StoreRequest> ask = r => _answers.Add("asked " + r.ProductId);
        if (listening)
            PellumSDK_Desktop.PurchaseRequested += ask;
        try
        {
            PellumSDK.Instance.toSubscribe(product);
            PellumSDK.Instance.Share(() => _answers.Add("shared"), () => _answers.Add("not shared"));
            Host.Step(2);
            var call = Assert.IsType<EventCall>(Assert.Single(_scope.Player.PayloadsOf(GameGlobalEventConfig.Pay_PayFinish)));
            Assert.Equal(0, call.code);
            Assert.StartsWith(PellumSDK_Desktop.NoStore, call.msg, StringComparison.Ordinal);
            // The listener was not asked about the unknown product, and sharing takes its failure
            // callback on this channel.
            Assert.Equal(["not shared"], _answers);
        }
        finally
        {
            PellumSDK_Desktop.PurchaseRequested -= ask;
            ConfigData.Reset();
        }
    }

    [Fact]
    public void Attribution_tokens_are_logged()
    {
        // The token is logged as given, directly behind the fixed text.
        PellumSDK.Instance.SendAdjustEvent(AdjustEventData.IAP_INCOME);
        Assert.Contains("SendAdjustEvent上报" + AdjustEventData.IAP_INCOME, _scope.Log.Infos);
    }
}
