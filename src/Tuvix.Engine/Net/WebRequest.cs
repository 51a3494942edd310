using Tuvix.Engine.Routines;

namespace Tuvix.Engine.Net;

/// <summary>
/// One HTTP request in flight. Its result fields are written on the main thread, between frames,
/// just before <see cref="IsDone"/> turns true; a routine waits with <c>new WaitUntil(() => request.IsDone)</c>.
/// </summary>
public sealed class WebRequest
{
    internal WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>The server answered with a success status (2xx).</summary>
    public bool Succeeded { get; private set; }

    /// <summary>HTTP status code, or 0 when no answer arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Body of the answer (also for an error status); empty when none arrived.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Why the request failed; empty on success.</summary>
    public string Error { get; private set; } = string.Empty;

    public bool TimedOut { get; private set; }

    internal void Complete(bool succeeded, int status, string text, string error, bool timedOut)
    {
        Succeeded = succeeded;
        StatusCode = status;
        Text = text;
        Error = error;
        TimedOut = timedOut;
        IsDone = true;
    }
}
