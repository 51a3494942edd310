/*
 * Runs a real HTTP server inside the test process, so network code can be tested against true
 * requests and answers. StartAsync builds and starts it and is the only way to get an instance.
 * Each request is first copied into Requests and then passed to Handler, which a test may replace
 * at any time, for example with Answer or Silent. Requests are handled on server threads while the
 * test reads the results on its own.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tuvix.Engine.Net;

namespace Tuvix.Tests.Config;

/// <summary>A Kestrel server on 127.0.0.1 with a free port; each test sets how it answers.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, string baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    public string BaseAddress { get; }

    /// <summary>How the next requests are answered.</summary>
    public Func<HttpContext, Task> Handler { get; set; } = ctx => ctx.Response.WriteAsync("{}");

    /// <summary>
    /// A concurrent queue, because server threads add to it while the test thread reads.
    /// </summary>
    public ConcurrentQueue<Recorded> Requests { get; } = new();

    /// <summary>
    /// Keeps the parts of a request for later checks, since an HttpContext must not be used once
    /// its request has ended.
    /// </summary>
    public sealed record Recorded(string Method, string Path, string RawQuery, IQueryCollection Query, string? ContentType, IReadOnlyList<KeyValuePair<string, string>> Form);

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is read back from the server below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        // The request delegate captures this variable before it is set. That works because callers
        // learn the address only from the finished object.
        LoopbackServer? server = null;
        app.Run(async ctx =>
        {
            var form = new List<KeyValuePair<string, string>>();
            // Reading a form throws for other content types, so their form list stays empty.
            if (ctx.Request.HasFormContentType)
            {
                foreach (var (key, values) in await ctx.Request.ReadFormAsync())
                    form.Add(new(key, values.ToString()));
            }
            // Recorded before the handler runs, so a request counts even if it gets no answer.
            server!.Requests.Enqueue(new Recorded(ctx.Request.Method, ctx.Request.Path, ctx.Request.QueryString.Value ?? "",
                ctx.Request.Query, ctx.Request.ContentType, form));
            await server.Handler(ctx);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new LoopbackServer(app, address.TrimEnd('/'));
        return server;
    }

    public static Func<HttpContext, Task> Answer(string body, int status = 200) => async ctx =>
    {
        // Status and content type must be set before the body is written, as the headers are fixed
        // once the response starts.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(body);
    };

    /// <summary>Never answers (until the client gives up).</summary>
    public static Func<HttpContext, Task> Silent => async ctx =>
    {
        try
        {
            // Waits until the client disconnects; the resulting cancellation is swallowed so that
            // the request ends quietly.
            await Task.Delay(Timeout.Infinite, ctx.RequestAborted);
        }
        catch (OperationCanceledException)
        {
        }
    };

    public async ValueTask DisposeAsync()
    {
        // Limits the orderly shutdown to two seconds, so an open request cannot hold up the test
        // run.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(cts.Token);
        await _app.DisposeAsync();
    }
}
