/*
 * Drives AdrResManager and its ResLoader front end through a headless host, with temporary asset
 * files and a captured engine log. A test queues requests, steps frames until the expected
 * callbacks have arrived, then checks callback order, reference counts and log lines. The
 * manager's cache, wait list and load state are static, so the tests read them directly.
 * LoadStarted and the done callbacks write to one event list, which is how the order of loads
 * becomes visible. A second class covers scene loading, where builders registered in SceneManager
 * take the place of asset files.
 */
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Sounds;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class AdrResManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempAssets _assets = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// LoadStarted is static, so the handler must be removed in Dispose; otherwise it would go on
    /// recording loads started by later tests and keep this instance alive.
    /// </summary>
    public AdrResManagerTests() => AssetCatalog.LoadStarted += OnLoadStarted;

    public void Dispose()
    {
        AssetCatalog.LoadStarted -= OnLoadStarted;
        _log.Dispose();
        _assets.Dispose();
        _host.Dispose();
    }

    private void OnLoadStarted(string key) => _events.Add("start " + key);

    /// <summary>
    /// Both halves are needed: the load type shows whether a load is in flight, the wait list
    /// whether requests are still queued behind it.
    /// </summary>
    private bool Idle() => AdrResManager.mAdrLoadType == AdrLoadType.None && AdrResManager.mListWait.Count == 0;

    [Fact]
    public void Three_requests_for_one_uncached_key_cause_one_load_and_three_ordered_callbacks()
    {
        var key = _assets.Add("Assets/Adr/Config/A.json", "{}");
        var got = new List<(int Who, object? Asset)>();
        for (var who = 1; who <= 3; who++)
        {
            // A for loop has one variable shared by its closures, so without this copy the
            // callbacks would report 4 instead of 1, 2 and 3.
            var w = who;
            AdrResManager.LoadAssetAsync(key, o => got.Add((w, o)));
        }
        // An uncached key that exists is not answered inside the call; the host has to step first.
        Assert.Empty(got);
        Assert.True(Frames.StepUntil(_host, () => got.Count == 3));

        Assert.Equal(["start " + key], _events);
        Assert.Equal([1, 2, 3], got.Select(g => g.Who));
        Assert.IsType<TextAsset>(got[0].Asset);
        Assert.All(got, g => Assert.Same(got[0].Asset, g.Asset));
        // One load served three requests, yet each request holds its own reference, so three
        // releases would be needed to unload.
        Assert.Equal(3, AdrResManager.mDicCache[key].ResCount);
        Assert.True(Idle());
    }

    [Fact]
    public void A_cached_key_answers_before_the_call_returns_and_counts_one_more_reference()
    {
        var key = _assets.Add("Assets/Adr/Config/A.json", "{}");
        object? first = null;
        AdrResManager.LoadAssetAsync(key, o => first = o);
        Assert.True(Frames.StepUntil(_host, () => first != null));

        object? second = null;
        AdrResManager.LoadAssetAsync(key, o => second = o);
        // No frame is stepped between request and check, so this passes only if the callback ran
        // inside LoadAssetAsync.
        Assert.Same(first, second);
        Assert.Equal(2, AdrResManager.mDicCache[key].ResCount);
    }

    [Fact]
    public void Loads_are_serial_in_request_order()
    {
        var a = _assets.Add("Assets/Adr/Config/A.json", "{\"a\":1}");
        var b = _assets.Add("Assets/Adr/Config/B.json", "{\"b\":2}");
        AdrResManager.LoadAssetAsync(a, _ => _events.Add("done " + a));
        AdrResManager.LoadAssetAsync(b, _ => _events.Add("done " + b));
        // The first load starts inside its own call, while the second key waits and has not raised
        // LoadStarted yet.
        Assert.Equal(["start " + a], _events);
        // Four events are one start and one done for each of the two keys.
        Assert.True(Frames.StepUntil(_host, () => _events.Count == 4));
        Assert.Equal(["start " + a, "done " + a, "start " + b, "done " + b], _events);
    }

    [Fact]
    public void Release_unloads_after_the_last_reference_and_ignores_further_calls()
    {
        var key = _assets.Add("Assets/Adr/Audio/Beep.wav", TestSounds.Wav(0.2f));
        var clips = new List<AudioClip?>();
        AdrResManager.LoadAssetAsync(key, o => clips.Add(o as AudioClip));
        // A second request for the same key brings the count to 2, so the first release below must
        // leave the clip loaded.
        AdrResManager.LoadAssetAsync(key, o => clips.Add(o as AudioClip));
        Assert.True(Frames.StepUntil(_host, () => clips.Count == 2));
        var clip = Assert.IsType<AudioClip>(clips[0]);

        AdrResManager.Release(key);
        Assert.False(clip.IsUnloaded);
        // The warning gives the count after the release: 2 - 1 = 1. The whole message has to
        // match, since this looks for an equal list element.
        Assert.Contains(string.Format("资源:{0}，剩余引用：{1}", key, 1), _log.Warnings);

        AdrResManager.Release(key);
        Assert.True(clip.IsUnloaded);
        Assert.Contains("资源:" + key + "，卸载！", _log.Warnings);
        Assert.False(AdrResManager.mDicCache.ContainsKey(key));

        _log.Clear();
        // The key has left the cache by now, so a third release must do nothing and log nothing at
        // any severity.
        AdrResManager.Release(key);
        Assert.Empty(_log.All);
    }

    [Fact]
    public void A_missing_key_answers_all_its_requesters_with_nothing_and_does_not_block_later_keys()
    {
        var good = _assets.Add("Assets/Adr/Config/Good.json", "{}");
        const string missing = "Assets/Adr/Config/Missing.json";
        var got = new List<string>();
        AdrResManager.LoadAssetAsync(missing, o => got.Add("m1:" + (o is null ? "null" : "obj")));
        AdrResManager.LoadAssetAsync(missing, o => got.Add("m2:" + (o is null ? "null" : "obj")));
        AdrResManager.LoadAssetAsync(good, o => got.Add("g:" + (o is null ? "null" : "obj")));

        // Neither request waits for a frame, even though the valid key is requested in the same
        // frame.
        Assert.Equal(["m1:null", "m2:null"], got); // each refused at once
        Assert.True(Frames.StepUntil(_host, () => got.Count == 3));
        Assert.Equal(["m1:null", "m2:null", "g:obj"], got);
        // Requests for a missing key are not merged as those for a loading key are: two requests
        // give two errors.
        Assert.Equal(2, _log.Errors.Count(e => e.StartsWith("Invalid Addressable Key: " + missing + ". Error: ")));
        Assert.False(AdrResManager.mDicCache.ContainsKey(missing));
        Assert.True(Idle());
    }

    [Fact]
    public void A_failed_load_logs_its_status_and_a_later_request_tries_again()
    {
        // The file exists, so the key is accepted and the failure comes later, from its content.
        var key = _assets.Add("Assets/Adr/Audio/Broken.ogg", "not a sound");
        // The starting text tells "not answered yet" apart from a null answer, which is what a
        // failed load hands over.
        object? answer = "none yet";
        AdrResManager.LoadAssetAsync(key, o => answer = o);
        Assert.True(Frames.StepUntil(_host, () => answer is null));
        Assert.Contains(string.Format("Failed to load {0}. Status: {1}", key, "Failed"), _log.Errors);

        // Writing a playable sound under the same key makes the second request succeed only if the
        // failure was not remembered.
        _assets.Add(key, TestSounds.Wav(0.1f));
        AdrResManager.LoadAssetAsync(key, o => answer = o);
        Assert.True(Frames.StepUntil(_host, () => answer is AudioClip));
    }

    [Fact]
    public void A_load_that_yields_no_object_is_reported_as_missing()
    {
        // This decoder completes but returns null, a different case from a failed load and
        // reported with a different message. Decoders are registered globally, hence the removal
        // in the finally block.
        AssetCatalog.RegisterDecoder(".empty", (_, _) => null);
        try
        {
            var key = _assets.Add("Assets/Adr/Config/X.empty", "x");
            var answered = false;
            AdrResManager.LoadAssetAsync(key, o => answered = o is null);
            Assert.True(Frames.StepUntil(_host, () => answered));
            Assert.Contains("Can't find " + key + " ResObj, Please check the address", _log.Errors);
            Assert.True(Idle());
        }
        finally
        {
            AssetCatalog.UnregisterDecoder(".empty");
        }
    }

    [Fact]
    public void A_requester_that_throws_does_not_stop_the_others_or_the_queue()
    {
        var a = _assets.Add("Assets/Adr/Config/A.json", "{}");
        var b = _assets.Add("Assets/Adr/Config/B.json", "{}");
        var got = new List<string>();
        // The throwing requester comes first, so "a" is reached only if the exception is contained
        // per callback, and "b" only if the queue then moves on.
        AdrResManager.LoadAssetAsync(a, _ => throw new InvalidOperationException("bad requester"));
        AdrResManager.LoadAssetAsync(a, _ => got.Add("a"));
        AdrResManager.LoadAssetAsync(b, _ => got.Add("b"));
        Assert.True(Frames.StepUntil(_host, () => got.Count == 2));
        Assert.Equal(["a", "b"], got);
        Assert.Contains(_log.Errors, e => e.Contains("bad requester"));
    }

    [Fact]
    public void ResLoader_hands_over_only_assets_of_the_expected_type()
    {
        _assets.Add("Assets/Adr/Audio/Beep.ogg", TestSounds.Wav(0.25f)); // content decides, not the name
        _assets.Add("Assets/Adr/LevelsCfgs/Json/LevCfg_7.json", "{\"level\":7}");
        _assets.Add("Assets/Adr/LevelsCfgs/Bin/LevCfg_7.bytes", new byte[] { 0, 1, 2 });
        AudioClip? clip = null;
        TextAsset? json = null, bin = null;
        // Counting callbacks rather than non-null assets lets a wrongly empty answer end the wait
        // and fail at the checks below.
        var calls = 0;
        // ResLoader builds the full key from a short name: "Beep" becomes
        // Assets/Adr/Audio/Beep.ogg, and "7" becomes LevCfg_7 in the Json or Bin folder.
        ResLoader.LoadAudio("Beep", c => { clip = c; calls++; });
        ResLoader.LoadLevelCfg("7", t => { json = t; calls++; });
        ResLoader.LoadLevelCfgBin("7", t => { bin = t; calls++; });
        Assert.True(Frames.StepUntil(_host, () => calls == 3));
        Assert.Equal(0.25f, clip!.Length, 3);
        Assert.Equal("{\"level\":7}", json!.Text);
        Assert.Equal(new byte[] { 0, 1, 2 }, bin!.Bytes);
    }
}

public sealed class AdrResManagerSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_registered_scene_is_built_on_a_later_frame_and_then_handed_to_the_last_callback()
    {
        var built = 0;
        // The counter shows when the builder runs and, after extra frames, that it ran once.
        SceneManager.Register("Launcher", () => { built++; _ = new GameObject("root of launcher"); });
        var calls = new List<string>();
        AdrResManager.LoadAsyncScene("Launcher", n => calls.Add("first " + n));
        // The second request arrives before any frame and replaces the first callback. Its text
        // reads the counter when called, so "built 1" proves the scene was built before the
        // callback.
        AdrResManager.LoadAsyncScene("Launcher", n => calls.Add("second " + n + " built " + built));
        Assert.Empty(calls);
        _host.Step();
        Assert.Equal(["second Launcher built 1"], calls);
        Assert.Equal("Launcher", SceneManager.ActiveSceneName);
        Assert.Equal("Launcher", AdrResManager.mSceneInstance);
        // Further frames must not build the scene again.
        _host.Step(3);
        Assert.Equal(1, built);
    }

    [Fact]
    public void An_unknown_scene_key_is_logged_with_the_key()
    {
        var called = false;
        AdrResManager.LoadAsyncScene("Nowhere", _ => called = true);
        _host.Step();
        Assert.False(called);
        // The trailing space belongs to the logged message, which is compared as a whole.
        Assert.Contains("Can't Load Scene,Please check key Nowhere ", _log.Errors);
    }
}
