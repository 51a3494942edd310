using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tuvix.Engine.Core;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Every mouse button edge and wheel step as the window library receives them. raylib keeps only
/// the button state of the last event poll, so a press and its release within one poll (a quick
/// click, a touchpad tap) leave no trace there. Its window library (GLFW, built into the raylib
/// library without exporting its functions) still calls a callback for each event: this hook finds
/// the library's callback setters in its symbol table, puts itself in front of raylib's own
/// callbacks and passes every event on to them. Where the setters cannot be found (another
/// platform, a stripped library), <see cref="Install"/> answers false and the poller reads states.
/// </summary>
internal static unsafe class MouseEventHook
{
    private const string SetButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetScrollCallback = "glfwSetScrollCallback";

    // Two exported functions of the library: where they lie tells where the library was loaded, and
    // that the file read is the one loaded.
    private static readonly string[] Anchors = ["InitWindow", "PollInputEvents"];

    /// <summary>One button edge: GLFW's button number, pressed or released, raylib's pointer position then.</summary>
    public readonly record struct Edge(int Button, bool Pressed, Vector2 Position);

    private static readonly Queue<Edge> Edges = new();
    private static float _wheel;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _nextButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> _nextScroll;

    /// <summary>Puts the hook on the open window; false (and nothing changed) when the library's setters are not found.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var setters = FindSetters();
        if (setters == null) return false;
        var window = (IntPtr)Rl.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;

        var setButton = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setters.Value.Button;
        var setScroll = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>>)setters.Value.Scroll;
        var button = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton;
        var scroll = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnScroll;
        var previousButton = setButton(window, button);
        var previousScroll = setScroll(window, scroll);
        // Put in a second time on one window, it finds itself there: raylib's callbacks stay behind it.
        if ((IntPtr)previousButton != (IntPtr)button) _nextButton = previousButton;
        if ((IntPtr)previousScroll != (IntPtr)scroll) _nextScroll = previousScroll;
        Edges.Clear();
        _wheel = 0f;
        return true;
    }

    /// <summary>The edges received since the last call, oldest first.</summary>
    public static void Drain(List<Edge> into)
    {
        while (Edges.TryDequeue(out var e)) into.Add(e);
    }

    /// <summary>The wheel steps received since the last call, added up.</summary>
    public static float TakeWheel()
    {
        float w = _wheel;
        _wheel = 0f;
        return w;
    }

    /// <summary>The addresses of the two callback setters in the loaded library, or null.</summary>
    private static (IntPtr Button, IntPtr Scroll)? FindSetters()
    {
        try
        {
            var exported = new ulong[Anchors.Length];
            for (int i = 0; i < Anchors.Length; i++)
            {
                if (Exported(Anchors[i]) is not { } address) return null;
                exported[i] = address;
            }
            if (LoadedFile(exported[0]) is not { } path) return null;
            var symbols = ElfSymbols.Functions(path, [.. Anchors, SetButtonCallback, SetScrollCallback]);
            if (symbols == null || !symbols.TryGetValue(SetButtonCallback, out var button) || !symbols.TryGetValue(SetScrollCallback, out var scroll)) return null;
            ulong? origin = null;
            for (int i = 0; i < Anchors.Length; i++)
            {
                if (!symbols.TryGetValue(Anchors[i], out var offset)) return null;
                ulong o = exported[i] - offset;
                if (origin is { } known && known != o) return null;
                origin = o;
            }
            return ((IntPtr)(long)(origin!.Value + button), (IntPtr)(long)(origin.Value + scroll));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or FormatException or OverflowException)
        {
            Debug.LogWarning($"Mouse events: the window library's callbacks were not found ({ex.Message}).");
            return null;
        }
    }

    /// <summary>Where an exported function of the raylib library lies in this process, or null.</summary>
    internal static ulong? Exported(string name) =>
        NativeLibrary.TryLoad("raylib", typeof(Rl.Raylib).Assembly, null, out var lib) && NativeLibrary.TryGetExport(lib, name, out var address)
            ? (ulong)address
            : null;

    /// <summary>The file mapped at <paramref name="address"/> in this process (from /proc/self/maps), or null.</summary>
    internal static string? LoadedFile(ulong address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal);
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end)) continue;
            if (address < start || address >= end) continue;
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            var m = Rl.Raylib.GetMousePosition();
            Edges.Enqueue(new Edge(button, action != 0, new Vector2(m.X, m.Y)));
        }
        catch (Exception ex)
        {
            Debug.LogError($"Mouse events: a button event was lost: {ex.Message}");
        }
        if (_nextButton != null) _nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        _wheel += (float)y;
        if (_nextScroll != null) _nextScroll(window, x, y);
    }
}
