using System.Net.Http.Headers;
using System.Text;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Net;

/// <summary>
/// HTTP GET with a time-out and POST of form fields. The network work runs off the main thread;
/// results are handed back with <see cref="EngineLoop.Post"/>, so the request's fields change and
/// its callback runs on the main thread at the start of a later frame.
/// </summary>
public static class Http
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    public const string FormContentType = "application/x-www-form-urlencoded";

    /// <summary>Time-out used when a caller gives none, so that no request stays open for ever.</summary>
    public static TimeSpan DefaultTimeout { get => H.DefaultTimeout; set => H.DefaultTimeout = value; }

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        // Answers are small records; a larger body fails the request instead of filling memory.
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    public const int MaxAnswerBytes = 4 * 1024 * 1024;

    public static WebRequest Get(string url, TimeSpan? timeout = null, Action<WebRequest>? onDone = null)
    {
        var request = new WebRequest("GET", url);
        if (!TryMakeUri(url, request, onDone, out var uri))
            return request;
        Start(request, () => new HttpRequestMessage(HttpMethod.Get, uri), timeout ?? DefaultTimeout, onDone);
        return request;
    }

    /// <summary>POSTs the fields, URL-encoded in their given order, with the given content type.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields,
        string contentType = FormContentType, TimeSpan? timeout = null, Action<WebRequest>? onDone = null)
    {
        var request = new WebRequest("POST", url);
        if (!TryMakeUri(url, request, onDone, out var uri))
            return request;
        var body = EncodeForm(fields);
        Start(request, () =>
        {
            var message = new HttpRequestMessage(HttpMethod.Post, uri);
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            message.Content = content;
            return message;
        }, timeout ?? DefaultTimeout, onDone);
        return request;
    }

    public static byte[] EncodeForm(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in fields)
        {
            if (sb.Length > 0)
                sb.Append('&');
            sb.Append(Uri.EscapeDataString(key ?? string.Empty)).Append('=').Append(Uri.EscapeDataString(value ?? string.Empty));
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static bool TryMakeUri(string url, WebRequest request, Action<WebRequest>? onDone, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return true;
        Finish(request, onDone, false, 0, string.Empty, "not an http(s) address", false);
        return false;
    }

    private static void Start(WebRequest request, Func<HttpRequestMessage> make, TimeSpan timeout, Action<WebRequest>? onDone)
    {
        _ = Faults.Run("a web request", async () =>
        {
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                using var message = make();
                using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
                var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                var ok = response.IsSuccessStatusCode;
                Finish(request, onDone, ok, status, text, ok ? string.Empty : $"HTTP {status} {response.ReasonPhrase}", false);
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                Finish(request, onDone, false, 0, string.Empty, $"timed out after {timeout.TotalSeconds:0.##} s", true);
            }
            catch (Exception ex)
            {
                Finish(request, onDone, false, 0, string.Empty, ex.Message, false);
            }
        });
    }

    private static void Finish(WebRequest request, Action<WebRequest>? onDone, bool ok, int status, string text, string error, bool timedOut)
    {
        EngineLoop.Post(() =>
        {
            request.Complete(ok, status, text, error, timedOut);
            onDone?.Invoke(request);
        });
    }
}
