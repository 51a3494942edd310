using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tuvix.Engine.Core;
using Debug = Tuvix.Engine.Core.Debug;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>Raylib's own trace lines go to the engine log (at the matching severity) instead of straight to the console.</summary>
internal static unsafe class RaylibLog
{
    public const string Prefix = "raylib: ";

    private static int _exitHooked;

    public static void Route()
    {
        // Native code still running while the process exits (a quit during start-up) must not call
        // back into a runtime that is going away: raylib prints by itself again from then on.
        if (Interlocked.Exchange(ref _exitHooked, 1) == 0)
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Unroute();
        Rl.Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Raylib prints by itself again.</summary>
    public static void Unroute() => Rl.Raylib.SetTraceLogCallback(null);

    public static LogLevel SeverityOf(Rl.TraceLogLevel level) => level switch
    {
        Rl.TraceLogLevel.Warning => LogLevel.Warning,
        Rl.TraceLogLevel.Error or Rl.TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may unwind into native code.
        try
        {
            Debug.Write(SeverityOf((Rl.TraceLogLevel)level), Prefix + Rl.Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception)
        {
        }
    }
}
