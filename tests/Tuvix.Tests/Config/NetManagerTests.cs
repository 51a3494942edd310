/*
 * Tests NetManager's web requests against a server on the local machine, whose Handler sets the
 * answer and whose Requests list shows what was sent. xUnit makes a new instance per test and runs
 * the field initializers, then InitializeAsync, the test and DisposeAsync. Requests run as
 * coroutines, so a test starts one and steps the host's frames until the result is in. The
 * server-time callbacks write "ok:" or "fail:" plus the text into _calls, whose exact contents
 * show which ran and how often.
 */
using System.Text.Json;
using Tuvix.Config;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Tests.Core;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.Config;

public sealed class NetManagerTests : IAsyncLifetime
{
    private readonly LogCapture _log = new();
    // Made here, not in the asynchronous set-up, so that the test body works in the host's world.
    private readonly HeadlessHost _host = new();
    private LoopbackServer _server = null!;
    private NetManager _net = null!;
    private readonly List<string> _calls = new();

    public async Task InitializeAsync()
    {
        // The server comes first, since its address goes into the settings. The data host gets the
        // extra path /data, which lets a test tell from the request path which host was used.
        _server = await LoopbackServer.StartAsync();
        BuildSettings.Current = new BuildSettings { appName = "tuvixgo", gameHost = _server.BaseAddress, dataHost = _server.BaseAddress + "/data" };
        GlobalConfig.AppID = "tuvixgo";
        _net = new GameObject("NetManager").AddComponent<NetManager>();
    }

    public async Task DisposeAsync()
    {
        _host.Dispose();
        _log.Dispose();
        await _server.DisposeAsync();
    }

    private Coroutine ServerTime() =>
        _net.StartCoroutine(_net.RequestServerTime(t => _calls.Add("ok:" + t), t => _calls.Add("fail:" + t)));

    [Fact]
    public void The_server_time_is_posted_as_a_form_and_the_answer_reaches_the_success_callback_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        // Starts at -1, which is no thread's id, so a callback that did not run cannot pass the
        // comparison.
        var callbackThread = -1;
        _server.Handler = LoopbackServer.Answer("{\"data\":{\"time\":1766400000}}");
        var routine = _net.StartCoroutine(_net.RequestServerTime(t =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            _calls.Add("ok:" + t);
        }, t => _calls.Add("fail:" + t)));
        Assert.True(Frames.StepUntil(_host, () => routine.IsDone));

        Assert.Equal(["ok:{\"data\":{\"time\":1766400000}}"], _calls);
        Assert.Equal(mainThread, callbackThread);
        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/common/common/time", request.Path);
        Assert.Equal("application/x-www-form-urlencoded", request.ContentType);
        Assert.Empty(NetManager.requestList);
        // The range [3..] drops the three characters of "ok:"; JsonToObject then reads the record
        // from the answer's data member.
        Assert.Equal(1766400000, NetManager.JsonToObject<ServerTimeData>(_calls[0][3..]).time);
    }

    [Fact]
    public void Two_server_time_requests_in_one_frame_send_one_post_and_the_second_ends_silently()
    {
        _server.Handler = LoopbackServer.Answer("{\"data\":{\"time\":5}}");
        var first = ServerTime();
        var second = ServerTime();
        // Done before a frame has been stepped: the second request ends while the first is still
        // under way, and calls neither callback.
        Assert.True(second.IsDone);
        Assert.True(Frames.StepUntil(_host, () => first.IsDone));
        _host.Step(5);

        Assert.Single(_server.Requests);
        Assert.Equal(["ok:{\"data\":{\"time\":5}}"], _calls);
    }

    [Fact]
    public void A_failed_post_calls_only_the_failure_callback_once_with_the_answer_text()
    {
        _server.Handler = LoopbackServer.Answer("server trouble", 503);
        var routine = ServerTime();
        Assert.True(Frames.StepUntil(_host, () => routine.IsDone));
        Assert.Equal(["fail:server trouble"], _calls);
        Assert.Empty(NetManager.requestList);

        // Not blocked afterwards: the next request goes out.
        _server.Handler = LoopbackServer.Answer("{\"data\":{\"time\":6}}");
        routine = ServerTime();
        Assert.True(Frames.StepUntil(_host, () => routine.IsDone));
        Assert.Equal("ok:{\"data\":{\"time\":6}}", _calls[^1]);
    }

    [Fact]
    public void Share_and_geography_requests_send_their_fields_in_order()
    {
        var answered = 0;
        _server.Handler = LoopbackServer.Answer("{\"data\":{\"city\":\"x\"}}");
        _net.RequestShareHit("me", "s1", "you&them", _ => answered++);
        _net.RequestIpGeographic(_ => answered++);
        Assert.True(Frames.StepUntil(_host, () => answered == 2));

        // The two requests may arrive in either order, so they are looked up by path. ToDictionary
        // throws on a duplicate key, so a path requested twice fails here.
        var requests = _server.Requests.ToDictionary(r => r.Path);
        // Compares the fields in order. Getting "you&them" back whole shows that the value was
        // escaped; a bare & would have split it into two fields.
        Assert.Equal([
            new("app_name", "tuvixgo"), new("open_id", "me"), new("share_id", "s1"),
            new("hit_open_id", "you&them"), new KeyValuePair<string, string>("expire_time", "2592000")],
            requests["/common/share/hit"].Form);
        Assert.Equal([
            new("app_name", "tuvixgo"), new("channel", "GooglePlay"), new KeyValuePair<string, string>("version", GlobalConfig.AppVersion)],
            requests["/data/common/is/ip-geographic-info"].Form);
    }

    [Fact]
    public void Without_a_game_host_a_post_fails_at_once_and_blocks_nothing()
    {
        BuildSettings.Current = new BuildSettings { appName = "tuvixgo" };
        var net = new GameObject("offline").AddComponent<NetManager>();
        var routine = net.StartCoroutine(net.RequestServerTime(t => _calls.Add("ok:" + t), t => _calls.Add("fail:" + t)));
        // No frame is stepped: the routine ends inside StartCoroutine, after calling the failure
        // callback with no text.
        Assert.True(routine.IsDone);
        Assert.Equal(["fail:"], _calls);
        Assert.Empty(NetManager.requestList);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_post_whose_routine_was_stopped_still_frees_its_address_when_the_answer_comes()
    {
        _server.Handler = LoopbackServer.Answer("{\"data\":{\"time\":7}}");
        var routine = ServerTime();
        _net.StopCoroutine(routine);
        // A stopped coroutine cannot do its own clean-up, so the address is still listed here. It
        // has to be freed when the answer comes in, without either callback being run.
        Assert.Single(NetManager.requestList);
        Assert.True(Frames.StepUntil(_host, () => NetManager.requestList.Count == 0));
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"code\":1}")]
    [InlineData("{\"data\":null}")]
    public void JsonToObject_rejects_answers_without_a_data_record(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, which the JSON reader throws
        // for malformed text. The other two inputs parse but hold no record.
        Assert.ThrowsAny<JsonException>(() => NetManager.JsonToObject<ServerTimeData>(text));
    }
}
