namespace Tuvix.Engine.Core;

/// <summary>An exception no guard of the game absorbs: where it happened, on which thread, and when.</summary>
public sealed record Fault(string Where, Exception Exception, string Thread, DateTime UtcTime);

/// <summary>
/// Faults that end the game: an exception out of a routine step, out of a worker started through
/// <see cref="Run(string, Action)"/>, or one that escaped a frame or the start. A behaviour that
/// throws in its Start, Update or LateUpdate is not one: the frame's guard logs it and the next frame
/// calls it again, whereas a routine that dies half-way leaves the sequence it drives (the startup
/// steps, a booster's run) unfinished for good. The first fault is kept for the host, which stops the
/// loop and reports it; any thread may raise one.
/// </summary>
public static class Faults
{
    // Held by the world: a new world starts without a fault.
    private sealed class State
    {
        public Fault? First;
    }

    private static State S => Scene.WorldState.Current.Get<State>();

    /// <summary>The first fault of this world since the last <see cref="Clear"/>, or null.</summary>
    public static Fault? First => Volatile.Read(ref S.First);

    /// <summary>Logs the exception and keeps it as the first fault unless one is kept already; returns the kept one.</summary>
    public static Fault Raise(string where, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var thread = System.Threading.Thread.CurrentThread;
        var fault = new Fault(where, exception, thread.Name ?? (thread.IsThreadPoolThread ? "worker" : "thread") + " " + thread.ManagedThreadId, Clock.UtcNow);
        Debug.LogEngineError($"Unhandled exception in {where}: {exception}");
        return Interlocked.CompareExchange(ref S.First, fault, null) ?? fault;
    }

    /// <summary>Forgets the kept fault.</summary>
    public static void Clear() => Volatile.Write(ref S.First, null);

    /// <summary>Runs <paramref name="work"/> on a worker thread; an exception it lets out is a fault.</summary>
    public static Task Run(string name, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Task.Run(() =>
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Raise($"the worker '{name}'", ex);
            }
        });
    }

    /// <summary>As <see cref="Run(string, Action)"/> for asynchronous work.</summary>
    public static Task Run(string name, Func<Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Task.Run(async () =>
        {
            try
            {
                await work().ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                Raise($"the worker '{name}'", ex);
            }
        });
    }
}
