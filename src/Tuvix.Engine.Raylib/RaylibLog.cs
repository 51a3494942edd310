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

    private static volatile bool _readingDevice;
    private static readonly string?[] Device = new string?[3];

    /// <summary>
    /// While set, raylib's information lines (asked for around the window's opening) are read for
    /// the graphics device's vendor, renderer and version instead of being logged.
    /// </summary>
    public static bool ReadingDevice
    {
        get => _readingDevice;
        set => _readingDevice = value;
    }

    /// <summary>"renderer, version, vendor" as the window's OpenGL reported them, or null before the window opened.</summary>
    public static string? DeviceDescription =>
        Device[1] == null ? null : string.Join(", ", new[] { Device[1], Device[2], Device[0] }.Where(s => s != null));

    /// <summary>Keeps a device line ("    > Renderer: ...") of raylib's start-up report; true when it was one.</summary>
    public static bool ReadDeviceLine(string line)
    {
        var t = line.Trim();
        if (!t.StartsWith('>')) return false;
        t = t[1..].TrimStart();
        int colon = t.IndexOf(':');
        if (colon < 0) return false;
        int slot = t[..colon].Trim() switch
        {
            "Vendor" => 0,
            "Renderer" => 1,
            "Version" => 2,
            _ => -1,
        };
        if (slot >= 0) Device[slot] = t[(colon + 1)..].Trim();
        return slot >= 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may unwind into native code.
        try
        {
            var line = Rl.Logging.GetLogMessage((nint)text, (nint)args);
            if (_readingDevice && (Rl.TraceLogLevel)level == Rl.TraceLogLevel.Info)
            {
                ReadDeviceLine(line);
                return;
            }
            Debug.Write(SeverityOf((Rl.TraceLogLevel)level), Prefix + line);
        }
        catch (Exception)
        {
        }
    }
}
