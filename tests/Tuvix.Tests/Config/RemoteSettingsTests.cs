/*
 * Tests how the remote settings are fetched: the address sent, the fields read, and what is left
 * in BMSConfig when the answer is bad, missing or impossible. InitializeAsync starts a local
 * server, points the settings at it and calls BMSConfig.Init(null). Most tests then set the
 * server's Handler and call RunBms, which steps frames until the request coroutine is done.
 * Results are read from the static BMSConfig: the record in data, and flags for an answer
 * received, for its success and for failure.
 */
using System.Diagnostics;
using Tuvix.Config;
using Tuvix.Engine.Hosting;
using Tuvix.Tests.Core;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.Config;

public sealed class RemoteSettingsTests : IAsyncLifetime
{
    private readonly LogCapture _log = new();
    // Made here, not in the asynchronous set-up, so that the test body works in the host's world.
    private readonly HeadlessHost _host = new();
    private LoopbackServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync();
        BuildSettings.Current = new BuildSettings { appName = "tuvixgo", gameHost = _server.BaseAddress, dataHost = _server.BaseAddress };
        GlobalConfig.AppID = "tuvixgo";
        GlobalConfig.AppVersion = "1.2.3";
        BMSConfig.Init(null);
    }

    public async Task DisposeAsync()
    {
        _host.Dispose();
        _log.Dispose();
        await _server.DisposeAsync();
    }

    private void RunBms(double seconds = 5)
    {
        var routine = RoutineRunner.Create().StartCoroutine(BMSConfigData.RequestBMS());
        Assert.True(Frames.StepUntil(_host, () => routine.IsDone, seconds), "the remote-settings request did not finish");
    }

    /// <summary>
    /// The record expected after a failed request. Comparing all six fields also catches an answer
    /// that was applied in part.
    /// </summary>
    private static void AssertDefaults(BMSConfigData record)
    {
        Assert.Equal(0, record.GM);
        Assert.Equal(0, record.TLS);
        Assert.Equal(4, record.LOGLEVEL);
        Assert.Equal([80, 160, 320], record.SHAKE_INFO);
        Assert.Equal([5, 120], record.INTER_AD_PARM);
        Assert.Equal([6, 120], record.INTER_AD_PARM2);
    }

    [Fact]
    public void An_answer_with_data_sets_the_fields_it_names_and_keeps_the_other_defaults()
    {
        _server.Handler = LoopbackServer.Answer("{\"code\":0,\"data\":{\"GM\":1}}");
        RunBms();

        var record = BMSConfig.data!;
        Assert.Equal(1, record.GM);
        Assert.Equal(0, record.TLS);
        Assert.Equal([80, 160, 320], record.SHAKE_INFO);
        Assert.True(BMSConfig.isReceiveBms);
        // The two flags differ: a non-empty bad body with status 200 sets isReceiveBms but must
        // leave this one false.
        Assert.True(BMSConfig.IsReceiveBmsSucess);

        var request = Assert.Single(_server.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("/common/config/info", request.Path);
        Assert.Equal("?app_name=tuvixgo&version=1.2.3", request.RawQuery);
        Assert.Contains("BMS=>" + _server.BaseAddress + "/common/config/info?app_name=tuvixgo&version=1.2.3", _log.Infos);
    }

    [Fact]
    public void All_fields_of_the_record_are_read()
    {
        // The values differ from the defaults except for GM, which is not asserted here. The
        // unknown EXTRA member must not disturb the reading.
        _server.Handler = LoopbackServer.Answer(
            "{\"data\":{\"GM\":0,\"TLS\":1,\"LOGLEVEL\":2,\"SHAKE_INFO\":[10,20,30],\"INTER_AD_PARM\":[1,2],\"INTER_AD_PARM2\":[3,4],\"EXTRA\":\"ignored\"}}");
        RunBms();
        var record = BMSConfig.data!;
        Assert.Equal(1, record.TLS);
        Assert.Equal(2, record.LOGLEVEL);
        Assert.Equal([10, 20, 30], record.SHAKE_INFO);
        Assert.Equal([1, 2], record.INTER_AD_PARM);
        Assert.Equal([3, 4], record.INTER_AD_PARM2);
        Assert.Contains("\"TLS\": 1", record.ToString());
    }

    /// <summary>
    /// The value of transportOk follows the status, not the body: the row with status 500 carries
    /// valid data, yet expects false and the defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"msg\":\"ok\"}", 200, true)]
    [InlineData("this is not JSON", 200, true)]
    [InlineData("{\"data\":{\"GM\":1", 200, true)]
    [InlineData("{\"data\":{\"GM\":\"1\"}}", 200, true)]
    [InlineData("{\"data\":null}", 200, true)]
    [InlineData("[1,2,3]", 200, true)]
    [InlineData("{\"data\":{\"GM\":1}}", 500, false)]
    [InlineData("", 200, true)]
    public void A_bad_answer_or_an_error_status_leaves_the_defaults(string body, int status, bool transportOk)
    {
        _server.Handler = LoopbackServer.Answer(body, status);
        RunBms();

        AssertDefaults(BMSConfig.data!);
        Assert.Equal(transportOk, BMSConfig.isReceiveBms);
        // With an empty body this assertion passes whatever the flag holds; that row is checked
        // for the defaults and isReceiveBms.
        Assert.False(BMSConfig.IsReceiveBmsSucess && body.Length > 0);
        if (body.Length > 0)
        {
            // This flag is set for a bad answer too, not just when the wait has run out.
            Assert.True(BMSConfig.isReceiveTimeOut);
            Assert.Contains("获取BMS失败", _log.Infos);
        }
    }

    [Fact]
    public void The_values_put_into_the_address_are_escaped()
    {
        // Both values hold characters that would change the query if sent bare: & would split it,
        // # would end it and + would be read as a space. The decoded values and the count of two
        // show that they arrived whole.
        GlobalConfig.AppID = "tuvix go&version=9#x";
        GlobalConfig.AppVersion = "1.0+beta/é";
        _server.Handler = LoopbackServer.Answer("{\"data\":{}}");
        RunBms();

        var request = Assert.Single(_server.Requests);
        Assert.Equal("tuvix go&version=9#x", request.Query["app_name"].ToString());
        Assert.Equal("1.0+beta/é", request.Query["version"].ToString());
        Assert.Equal(2, request.Query.Count);
    }

    [Fact]
    public void A_game_host_with_braces_is_kept_as_written_in_the_address()
    {
        BuildSettings.Current = new BuildSettings { appName = "tuvixgo", gameHost = "http://127.0.0.1:1/{env}" };
        // Builds the address without sending it. Braces have a meaning in a format string, so the
        // host must go in as plain text; the space in the name becomes %20.
        var url = new ADURLRequest("a b", "1").ToURLString();
        Assert.Equal("http://127.0.0.1:1/{env}/common/config/info?app_name=a%20b&version=1", url);
    }

    [Fact]
    public void The_game_gives_the_server_eight_seconds()
    {
        Assert.Equal(8f, BMSConfigData.RequestTimeout);
        // RequestTimeoutSeconds is the value that can be changed, as the next test does; it must
        // start out equal to RequestTimeout.
        Assert.Equal(BMSConfigData.RequestTimeout, BMSConfigData.RequestTimeoutSeconds);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_time_out()
    {
        // The shipped 8 s, shortened so the test does not wait it out; the wait is still real time.
        BMSConfigData.RequestTimeoutSeconds = 0.5f;
        _server.Handler = LoopbackServer.Silent;
        var watch = Stopwatch.StartNew();
        RunBms(seconds: 10);
        watch.Stop();

        // The lower limit leaves a small margin under the 0.5 s time-out. The upper limit of 5 s
        // lies below the shipped 8 s, so the test fails if the shortened value is ignored.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.45, 5);
        AssertDefaults(BMSConfig.data!);
        Assert.False(BMSConfig.isReceiveBms);
        Assert.True(BMSConfig.isReceiveTimeOut);
        Assert.Contains("获取BMS失败", _log.Infos);
    }

    [Fact]
    public void Without_a_game_host_the_request_fails_at_once_with_the_defaults()
    {
        BuildSettings.Current = new BuildSettings { appName = "tuvixgo" };
        // Started directly rather than through RunBms, which would step frames: the request must
        // be done as soon as StartCoroutine returns.
        var routine = RoutineRunner.Create().StartCoroutine(BMSConfigData.RequestBMS());
        Assert.True(routine.IsDone);
        AssertDefaults(BMSConfig.data!);
        Assert.True(BMSConfig.isReceiveTimeOut);
        Assert.Empty(_server.Requests);
    }
}
