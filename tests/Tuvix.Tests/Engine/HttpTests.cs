/*
 * Checks the engine's Http requests against a LoopbackServer inside the test process. A test sets
 * the server's Handler, starts a request and steps the host through Frames.StepUntil until IsDone,
 * because results are handed over only while frames run. Failures are read from the request's own
 * properties, not caught as exceptions.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Net;
using Tuvix.Tests.Config;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class HttpTests : IAsyncLifetime
{
    // Made here, not in the asynchronous set-up, so that the test body works in the host's world.
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Set by InitializeAsync, which xunit awaits after the constructor and before the test, so
    /// tests can rely on it.
    /// </summary>
    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The host goes first, so the client side is closed down before the server it talks to.
        _host.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void A_get_result_arrives_between_frames_with_status_and_text()
    {
        _server.Handler = LoopbackServer.Answer("{\"ok\":true}", 201);
        WebRequest? seen = null;
        var request = Http.Get(_server.BaseAddress + "/x?q=1", TimeSpan.FromSeconds(5), r => seen = r);
        // Gives the answer time to arrive over loopback, so that IsDone is still false for want of
        // a frame and not of data.
        Thread.Sleep(100);
        Assert.False(request.IsDone); // nothing changes outside a frame
        Assert.True(Frames.StepUntil(_host, () => request.IsDone));
        Assert.Same(request, seen);
        Assert.True(request.Succeeded);
        Assert.Equal(201, request.StatusCode);
        Assert.Equal("{\"ok\":true}", request.Text);
    }

    [Fact]
    public void Form_fields_are_posted_in_order_url_encoded_with_the_content_type()
    {
        var request = Http.PostForm(_server.BaseAddress + "/form",
            [new("b", "2 & 3"), new("a", "小人=1")], "application/x-www-form-urlencoded");
        Assert.True(Frames.StepUntil(_host, () => request.IsDone));
        var seen = Assert.Single(_server.Requests);
        Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
        Assert.Equal([new("b", "2 & 3"), new KeyValuePair<string, string>("a", "小人=1")], seen.Form);
        // Pins the exact bytes: a space becomes %20 and not a plus sign, the ampersand and equals
        // sign in values are escaped, and each Chinese character becomes three escaped UTF-8
        // bytes.
        Assert.Equal("b=2%20%26%203&a=%E5%B0%8F%E4%BA%BA%3D1", Encoding.ASCII.GetString(Http.EncodeForm([new("b", "2 & 3"), new("a", "小人=1")])));
    }

    [Fact]
    public void A_time_out_an_error_status_a_refused_connection_and_a_bad_address_all_fail()
    {
        // The slow path gets no answer, which forces the 300 ms time-out; other paths get a 404
        // with a body.
        _server.Handler = ctx => ctx.Request.Path == "/slow" ? LoopbackServer.Silent(ctx) : LoopbackServer.Answer("gone", 404)(ctx);
        var slow = Http.Get(_server.BaseAddress + "/slow", TimeSpan.FromMilliseconds(300));
        var missing = Http.Get(_server.BaseAddress + "/missing", TimeSpan.FromSeconds(5));
        var refused = Http.Get("http://127.0.0.1:1/", TimeSpan.FromSeconds(5));
        // Not an http address: it must fail through the request like the others, without throwing
        // here.
        var bad = Http.Get("file:///etc/passwd");
        Assert.True(Frames.StepUntil(_host, () => slow.IsDone && missing.IsDone && refused.IsDone && bad.IsDone));

        Assert.True(slow.TimedOut);
        Assert.False(slow.Succeeded);
        // An error status counts as failure but keeps its code and text, while the two requests
        // below never got an answer and report status 0.
        Assert.Equal((false, 404, "gone"), (missing.Succeeded, missing.StatusCode, missing.Text));
        Assert.Equal((false, 0), (refused.Succeeded, refused.StatusCode));
        Assert.Equal((false, 0), (bad.Succeeded, bad.StatusCode));
        Assert.All(new[] { slow, missing, refused, bad }, r => Assert.NotEmpty(r.Error));
    }

    [Fact]
    public void An_oversized_answer_fails_instead_of_filling_memory()
    {
        _server.Handler = async ctx =>
        {
            var chunk = new byte[64 * 1024];
            // Sends 64 KiB at a time until the total passes MaxAnswerBytes, and stops early once
            // the client hangs up.
            for (var sent = 0; sent <= Http.MaxAnswerBytes && !ctx.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
        };
        var request = Http.Get(_server.BaseAddress + "/big", TimeSpan.FromSeconds(10));
        // The limit of 15 s is longer than the request's own 10 s, so the request ends before the
        // wait gives up.
        Assert.True(Frames.StepUntil(_host, () => request.IsDone, 15));
        Assert.False(request.Succeeded);
        // The part already received is not exposed as text.
        Assert.Equal("", request.Text);
    }
}
