using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Raylib.Playback;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Timing;
using Debug = Tuvix.Engine.Core.Debug;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// The desktop window: polls input into <see cref="Input"/>, ticks <see cref="EngineLoop"/> with real
/// time, draws the scene through <see cref="Camera.Main"/>, then the text labels and the
/// <see cref="Overlay2D"/> callbacks. F11 toggles borderless full screen, F2 writes a screenshot
/// into the data directory; Esc does not quit.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>Longest frame time handed to the engine (after a stall or a minimised window).</summary>
    public const float MaxDeltaTime = 0.1f;

    private static readonly Color NoCameraBackground = new(0.1f, 0.1f, 0.12f);
    private readonly RaylibHostOptions _options;
    private int _appliedFrameRate = int.MinValue;
    private volatile bool _quitRequested;
    private bool _restartMeasurement;
    private readonly List<float> _frameMs = new();

    public RaylibHost(RaylibHostOptions options) => _options = options;

    /// <summary>Frames drawn by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Average frames per second of the last <see cref="Run"/>.</summary>
    public double AverageFramesPerSecond { get; private set; }

    /// <summary>The frame-rate line of the last <see cref="Run"/> (also logged at exit).</summary>
    public string? LastReport { get; private set; }

    /// <summary>
    /// Starts the frame-rate figures afresh from the next frame (a benchmark calls it once its scene
    /// is set up, so that loading does not count). Main thread only.
    /// </summary>
    public void RestartMeasurement() => _restartMeasurement = true;

    /// <summary>Asks the loop to end after the current frame (thread-safe), as closing the window does.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Runs until the window closes or the frame limit; returns 0, or 1 when the screenshot failed.</summary>
    public int Run(Action? onStarted = null)
    {
        Directory.CreateDirectory(_options.DataDirectory);
        if (DisplayProbe.Problem() is { } problem)
        {
            Debug.LogError($"No display to open the window on: {problem} (try xvfb-run).");
            return 1;
        }
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        ScreenCapture.BlockRaylibFileWrites();

        var size = _options.RememberWindowSize ? WindowSettings.Load(_options.DataDirectory) : null;
        var width = size?.Width ?? _options.Width;
        var height = size?.Height ?? _options.Height;
        Rl.Raylib.SetConfigFlags(_options.Antialiasing ? Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.Msaa4xHint : Rl.ConfigFlags.ResizableWindow);
        Rl.Raylib.InitWindow(width, height, _options.Title);
        if (!Rl.Raylib.IsWindowReady())
        {
            Debug.LogError("The window could not be opened (is there a display?).");
            return 1;
        }
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        if (size == null && _options.FitToMonitor) FitToMonitor(width, height);

        var audio = _options.EnableAudio ? RaylibAudioBackend.Install() : null;
        var fonts = new FontManager(_options.AssetsRoot);
        var draw2D = new RaylibDraw2D(fonts);
        var scene = new SceneRenderer(_options.AssetsRoot, draw2D);
        var input = new InputPoller();
        var ui = new UiRenderer();
        var blur = new ScreenBlurCapture();
        Screen.SetSize(Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        Debug.Log($"Window {Screen.Width}x{Screen.Height}, font with {fonts.GlyphCount} characters.");

        int exitCode = 0;
        var clock = Stopwatch.StartNew();
        bool focused = Rl.Raylib.IsWindowFocused();
        bool minimised = false;
        (int W, int H) windowed = (Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        bool borderless = false;
        FramesRun = 0;
        _quitRequested = false;
        // Ctrl+C and a polite kill close the game like its window's close button.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        int drawErrors = 0;
        TimeSpan tickTime = default, drawTime = default, presentTime = default;
        TimeSpan measureStart = default;
        int measuredFrames = 0;
        _frameMs.Clear();
        try
        {
            onStarted?.Invoke();
            while (true)
            {
                bool closing = Rl.Raylib.WindowShouldClose() || _quitRequested;
                if (closing && _options.ScreenshotPath == null) break;
                ApplyFrameRate();

                var dt = FramesRun == 0 ? 1f / 60f : Math.Clamp(Rl.Raylib.GetFrameTime(), 0f, MaxDeltaTime);
                var rw = Rl.Raylib.GetRenderWidth();
                var rh = Rl.Raylib.GetRenderHeight();
                Screen.SetSize(rw, rh);
                input.Poll(rh);

                if (input.WasPressed(Rl.KeyboardKey.F11))
                {
                    if (!borderless) windowed = (Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
                    Rl.Raylib.ToggleBorderlessWindowed();
                    borderless = !borderless;
                }
                bool userShot = input.WasPressed(Rl.KeyboardKey.F2);

                var nowFocused = Rl.Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    EngineLoop.NotifyFocus(focused);
                }
                var nowMinimised = Rl.Raylib.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    EngineLoop.NotifyPause(minimised);
                }

                if (_restartMeasurement)
                {
                    _restartMeasurement = false;
                    tickTime = drawTime = presentTime = default;
                    measureStart = clock.Elapsed;
                    measuredFrames = 0;
                    _frameMs.Clear();
                    scene.Split.Reset();
                }
                var t0 = clock.Elapsed;
                EngineLoop.Tick(dt);
                var t1 = clock.Elapsed;
                FramesRun++;
                bool last = closing || (_options.MaxFrames is { } max && FramesRun >= max);

                Rl.Raylib.BeginDrawing();
                var cam = Camera.Main;
                Rl.Raylib.ClearBackground(RaylibConvert.ToRl(cam?.BackgroundColor ?? NoCameraBackground));
                if (cam != null)
                {
                    try
                    {
                        scene.Draw(cam);
                    }
                    catch (Exception ex)
                    {
                        // A broken renderer costs a frame's picture, not the game.
                        scene.Recover();
                        if (drawErrors++ < 5) Debug.LogError($"Drawing the scene failed: {ex}");
                    }
                }
                blur.Process(rw, rh);
                ui.Draw(rw, rh);
                Overlay2D.DrawAll(draw2D);
                if (userShot) SaveUserScreenshot();
                if (last && _options.ScreenshotPath != null)
                {
                    var error = ScreenCapture.SavePng(_options.ScreenshotPath);
                    if (error != null)
                    {
                        Debug.LogError($"Screenshot '{_options.ScreenshotPath}' failed: {error}");
                        exitCode = 1;
                    }
                    else
                    {
                        Debug.Log($"Screenshot written to {Path.GetFullPath(_options.ScreenshotPath)}");
                    }
                }
                var t2 = clock.Elapsed;
                Rl.Raylib.EndDrawing();
                var t3 = clock.Elapsed;
                tickTime += t1 - t0;
                drawTime += t2 - t1;
                presentTime += t3 - t2;
                measuredFrames++;
                _frameMs.Add((float)(t3 - t0).TotalMilliseconds);
                fonts.EndFrame(clock.Elapsed.TotalSeconds);
                if (last) break;
            }
            EngineLoop.NotifyQuit();
            // Work queued by the quit notice (the save request on the message bus) runs in one last frame.
            EngineLoop.Tick(0f);
        }
        finally
        {
            var seconds = (clock.Elapsed - measureStart).TotalSeconds;
            AverageFramesPerSecond = seconds > 0 ? measuredFrames / seconds : 0;
            var n = Math.Max(1, measuredFrames);
            _frameMs.Sort();
            var median = _frameMs.Count > 0 ? _frameMs[_frameMs.Count / 2] : 0f;
            var p95 = _frameMs.Count > 0 ? _frameMs[Math.Min(_frameMs.Count - 1, (int)(_frameMs.Count * 0.95))] : 0f;
            var (pieces, vertices) = scene.LastBatched;
            LastReport = string.Create(CultureInfo.InvariantCulture,
                $"{measuredFrames} frames in {seconds:0.00} s ({AverageFramesPerSecond:0.0} fps; frame median {median:0.00} ms, 95% {p95:0.00} ms); per frame: engine {tickTime.TotalMilliseconds / n:0.00} ms, drawing {drawTime.TotalMilliseconds / n:0.00} ms, present {presentTime.TotalMilliseconds / n:0.00} ms; {scene.LastDrawCalls} mesh draws, {pieces} pieces ({vertices} vertices) merged; drawing split: {scene.Split.Describe(n)}.");
            Debug.Log(LastReport);
            if (_options.RememberWindowSize)
            {
                var (w, h) = borderless ? windowed : (Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
                if (w >= WindowSettings.MinWidth && h >= WindowSettings.MinHeight) new WindowSettings(w, h).Save(_options.DataDirectory);
            }
            scene.Dispose();
            ui.Dispose();
            blur.Dispose();
            fonts.Dispose();
            if (audio != null)
            {
                Audio.Backend = new NullAudioBackend();
                (audio as IDisposable)?.Dispose();
            }
            Rl.Raylib.CloseWindow();
        }
        return exitCode;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestQuit();
    }

    private void ApplyFrameRate()
    {
        var target = Time.TargetFrameRate;
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        Rl.Raylib.SetTargetFPS(target <= 0 ? 0 : target);
    }

    private void SaveUserScreenshot()
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"screenshot_{Clock.LocalNow:yyyyMMdd_HHmmss_fff}.png");
        var path = Path.Combine(_options.DataDirectory, "Screenshots", name);
        var error = ScreenCapture.SavePng(path);
        if (error != null) Debug.LogWarning($"Screenshot failed: {error}");
        else Debug.Log($"Screenshot written to {path}");
    }

    /// <summary>Shrinks the window (keeping its shape) when it is taller or wider than the monitor.</summary>
    private static void FitToMonitor(int width, int height)
    {
        var monitor = Rl.Raylib.GetCurrentMonitor();
        var mw = Rl.Raylib.GetMonitorWidth(monitor);
        var mh = Rl.Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var scale = Math.Min(1f, Math.Min(mw * 0.95f / width, mh * 0.9f / height));
        if (scale >= 1f) return;
        var w = Math.Max(WindowSettings.MinWidth, (int)(width * scale));
        var h = Math.Max(WindowSettings.MinHeight, (int)(height * scale));
        Rl.Raylib.SetWindowSize(w, h);
        Rl.Raylib.SetWindowPosition((mw - w) / 2, Math.Max(0, (mh - h) / 2));
    }
}
