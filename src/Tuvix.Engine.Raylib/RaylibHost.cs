using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Raylib.Playback;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI;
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
    /// <summary>The folder of the data directory that keeps the rendered glyphs between starts.</summary>
    public const string GlyphCacheFolder = "cache";

    /// <summary>Longest frame time handed to the engine (after a stall or a minimised window).</summary>
    public const float MaxDeltaTime = 0.1f;

    /// <summary>Frame times are whole numbers of 1/<see cref="FrameTimeSteps"/> s.</summary>
    public const float FrameTimeSteps = 1920f;

    private static readonly Color NoCameraBackground = new(0.1f, 0.1f, 0.12f);
    private readonly RaylibHostOptions _options;
    private TimeSpan _lastTick;
    private SceneRenderer? _scene;
    private bool _frozen;
    private TimeSpan _drawnAt;
    private long _deadline;
    private bool _firstFrameLogged;
    private bool _forceDraw;
    private Camera? _drawnCamera;
    private bool _drawnCovered;
    private int _drawnOverlays;
    private OverlayRecorder? _overlays;
    private (int W, int H) _drawnSize;
    private volatile bool _quitRequested;
    private bool _restartMeasurement;
    private readonly FrameStatistics _stats = new();
    private Stopwatch _clock = new();
    private int _exitCode;
    private int _drawErrors;
    // Window state the per-frame notices compare against.
    private bool _focused, _minimised, _borderless;
    private (int W, int H) _windowed;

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

    /// <summary>Frames per second of an empty frame in this window, measured before the scene (0 when not asked for).</summary>
    public double EmptyFramesPerSecond { get; private set; }

    /// <summary>The OpenGL renderer, version and vendor of the window, or null before it opened (or when raylib did not say).</summary>
    public static string? GraphicsDevice => RaylibLog.DeviceDescription;

    /// <summary>"WIDTHxHEIGHT" of the window's render area now, or null without a window.</summary>
    public static string? WindowSize => Rl.Raylib.IsWindowReady() ? $"{Rl.Raylib.GetRenderWidth()}x{Rl.Raylib.GetRenderHeight()}" : null;

    /// <summary>True when the window was opened with multisampling (hardware GL only).</summary>
    public bool Multisampled { get; private set; }

    /// <summary>Runs until the window closes or the frame limit; returns 0, or 1 when the screenshot failed.</summary>
    public int Run(Action? onStarted = null)
    {
        UiRenderer.StartFontAtlas(Path.Combine(_options.DataDirectory, GlyphCacheFolder));
        if (!OpenWindow()) return 1;
        var audio = _options.EnableAudio ? RaylibAudioBackend.Install() : null;
        var fonts = new FontManager(_options.AssetsRoot);
        var draw2D = new RaylibDraw2D(fonts);
        _overlays = new OverlayRecorder(draw2D);
        var scene = new SceneRenderer(_options.AssetsRoot, draw2D);
        _scene = scene;
        _frozen = false;
        var input = new InputPoller();
        var ui = new UiRenderer();
        var blur = new ScreenBlurCapture();
        Screen.SetSize(Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        Debug.Log($"Window {Screen.Width}x{Screen.Height}{(Multisampled ? ", 4x multisampling" : "")}; OpenGL {GraphicsDevice ?? "unknown"}.");

        _exitCode = 0;
        _drawErrors = 0;
        _clock = Stopwatch.StartNew();
        _focused = Rl.Raylib.IsWindowFocused();
        _minimised = false;
        _windowed = (Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        _borderless = false;
        FramesRun = 0;
        _firstFrameLogged = false;
        _forceDraw = true;
        _deadline = 0;
        _quitRequested = false;
        _stats.Restart(_clock.Elapsed);
        // Ctrl+C and a polite kill close the game like its window's close button.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        try
        {
            if (_options.EmptyFrames > 0) MeasureEmptyFrames(_options.EmptyFrames);
            onStarted?.Invoke();
            while (true)
            {
                bool closing = Rl.Raylib.WindowShouldClose() || _quitRequested;
                if (closing && _options.ScreenshotPath == null) break;
                var start = _clock.Elapsed;
                var dt = FramesRun == 0 ? 1f / 60f : Math.Clamp((float)(start - _lastTick).TotalSeconds, 0f, MaxDeltaTime);
                // Whole steps of 1/1920 s (1/60 s is 32 of them): a replay file keeps a frame's time in a byte.
                dt = MathF.Round(dt * FrameTimeSteps) / FrameTimeSteps;
                _lastTick = start;
                bool userShot = ReadWindowNotices(input);
                ExpireNotice();
                if (_options.ReplayFrame is { } replay) dt = replay(dt);
                if (_restartMeasurement)
                {
                    _restartMeasurement = false;
                    _stats.Restart(_clock.Elapsed);
                    scene.Split.Reset();
                }

                long allocated = GC.GetAllocatedBytesForCurrentThread();
                var t0 = _clock.Elapsed;
                bool last;
                try
                {
                    EngineLoop.Tick(dt);
                    var t1 = _clock.Elapsed;
                    _stats.AddTickAllocation(GC.GetAllocatedBytesForCurrentThread() - allocated);
                    FramesRun++;
                    last = closing || (_options.MaxFrames is { } max && FramesRun >= max);
                    // A routine or a worker that failed ends the game before the frame is drawn.
                    if (Faults.First != null) break;
                    int rw = Rl.Raylib.GetRenderWidth(), rh = Rl.Raylib.GetRenderHeight();
                    bool shot = userShot || (last && _options.ScreenshotPath != null);

                    if (MustDraw(scene, ui, rw, rh, shot))
                    {
                        Rl.Raylib.BeginDrawing();
                        DrawScene(scene);
                        blur.Process(rw, rh);
                        ui.Draw(rw, rh);
                        DrawOverlays(draw2D);
                        SaveScreenshots(userShot, last);
                        var t2 = _clock.Elapsed;
                        Rl.Raylib.EndDrawing();
                        var t3 = _clock.Elapsed;
                        _stats.Add(t0, t1, t2, t3);
                        _drawnAt = t3;
                        if (!_firstFrameLogged)
                        {
                            _firstFrameLogged = true;
                            LogStartTime();
                        }
                        fonts.EndFrame(_clock.Elapsed.TotalSeconds);
                    }
                    else
                    {
                        // Nothing on screen changed: the window keeps its picture, input is still read.
                        Rl.Raylib.PollInputEvents();
                        _stats.AddUndrawn(t0, t1);
                    }
                }
                catch (Exception ex)
                {
                    Faults.Raise("the frame", ex);
                    break;
                }
                if (last) break;
                Pace();
            }
            if (Faults.First is { } fault)
            {
                // The game is not sound any more: no quit notice, no further frame of it.
                _exitCode = 1;
                ShowFault(fault);
            }
            else
            {
                EngineLoop.NotifyQuit();
                // Work queued by the quit notice (the save request on the message bus) runs in one last frame.
                EngineLoop.Tick(0f);
            }
        }
        finally
        {
            Report(scene);
            ui.Dispose();
            blur.Dispose();
            Close(scene, fonts, audio);
        }
        return _exitCode;
    }

    /// <summary>
    /// Hands the fault to <see cref="RaylibHostOptions.OnFault"/> (which reports it and saves what it
    /// can), then shows the message it returns in the plain font until the window is closed, a key or a
    /// button is pressed, or, in a run with a frame limit, for a second.
    /// </summary>
    private void ShowFault(Fault fault)
    {
        string message;
        try
        {
            message = _options.OnFault?.Invoke(fault) ?? $"Tuvix stopped after an error in {fault.Where}.";
        }
        catch (Exception ex)
        {
            Debug.LogError($"Reporting the fault failed: {ex}");
            message = $"Tuvix stopped after an error in {fault.Where}; no report could be written.";
        }
        if (!Rl.Raylib.IsWindowReady()) return;
        try
        {
            Rl.Raylib.SetTargetFPS(30);
            var background = new Rl.Color(38, 38, 46, 255);
            for (int frame = 0; !Rl.Raylib.WindowShouldClose() && !_quitRequested; frame++)
            {
                if (_options.MaxFrames != null && frame >= 30) break;
                if (frame > 0 && (Rl.Raylib.GetKeyPressed() != 0 || Rl.Raylib.IsMouseButtonPressed(Rl.MouseButton.Left))) break;
                Rl.Raylib.BeginDrawing();
                Rl.Raylib.ClearBackground(background);
                DrawPlainMessage(message, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
                bool last = _options.MaxFrames != null && frame == 29;
                if (last && _options.ScreenshotPath != null && ScreenCapture.SavePng(_options.ScreenshotPath) is { } error)
                    Debug.LogError($"Screenshot '{_options.ScreenshotPath}' failed: {error}");
                Rl.Raylib.EndDrawing();
            }
        }
        catch (Exception ex)
        {
            Debug.LogError($"Showing the fault failed: {ex}");
        }
    }

    /// <summary>The message in raylib's own font, wrapped to the window, with a line saying how to close it.</summary>
    private static void DrawPlainMessage(string message, int width, int height)
    {
        int size = Math.Clamp(width / 28, 14, 30);
        int margin = size * 2;
        var lines = new List<string>();
        foreach (var paragraph in (message + "\n\nPress any key or close the window.").Split('\n'))
            Wrap(paragraph, width - 2 * margin, size, lines);
        int y = Math.Max(margin, (height - lines.Count * size * 3 / 2) / 2);
        foreach (var line in lines)
        {
            Rl.Raylib.DrawText(line, margin, y, size, Rl.Color.RayWhite);
            y += size * 3 / 2;
        }
    }

    private static void Wrap(string text, int width, int size, List<string> into)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Rl.Raylib.MeasureText(next, size) > width)
            {
                into.Add(line);
                line = word;
            }
            else line = next;
            // A word longer than the line (a path) is cut where it fills it.
            while (line.Length > 1 && Rl.Raylib.MeasureText(line, size) > width)
            {
                int cut = line.Length - 1;
                while (cut > 1 && Rl.Raylib.MeasureText(line[..cut], size) > width) cut--;
                into.Add(line[..cut]);
                line = line[cut..];
            }
        }
        into.Add(line);
    }

    /// <summary>Opens the window at the remembered or asked size; false (logged) when there is no display.</summary>
    private bool OpenWindow()
    {
        Directory.CreateDirectory(_options.DataDirectory);
        if (DisplayProbe.Problem() is { } problem)
        {
            Debug.LogError($"No display to open the window on: {problem} (try xvfb-run).");
            return false;
        }
        RaylibLog.Route();
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        ScreenCapture.BlockRaylibFileWrites();

        var size = _options.RememberWindowSize ? WindowSettings.Load(_options.DataDirectory) : null;
        var width = size?.Width ?? _options.Width;
        var height = size?.Height ?? _options.Height;
        // Multisampling costs several times the frame on a software renderer: only with a hardware GL.
        Multisampled = _options.Antialiasing && !DisplayProbe.SoftwareRendering();
        Rl.Raylib.SetConfigFlags(Multisampled ? Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.Msaa4xHint : Rl.ConfigFlags.ResizableWindow);
        // Raylib reports the OpenGL device among its information lines while the window opens.
        RaylibLog.ReadingDevice = true;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Info);
        try
        {
            Rl.Raylib.InitWindow(width, height, _options.Title);
        }
        finally
        {
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
            RaylibLog.ReadingDevice = false;
        }
        DisplayProbe.Release();
        if (!Rl.Raylib.IsWindowReady())
        {
            Debug.LogError("The window could not be opened (is there a display?).");
            return false;
        }
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        SetWindowIcon(_options.IconFiles);
        // The loop keeps the frame rate itself (raylib's wait ends in a busy loop).
        Rl.Raylib.SetTargetFPS(0);
        Rl.Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        if (size == null && _options.FitToMonitor) FitToMonitor(width, height);
        return true;
    }

    // The window system copies the images: they are freed at once. A macOS window has no icon of its own.
    private static unsafe void SetWindowIcon(IReadOnlyList<string> files)
    {
        if (files.Count == 0 || OperatingSystem.IsMacOS()) return;
        var images = new List<Rl.Image>(files.Count);
        foreach (var file in files)
        {
            var image = File.Exists(file) ? Rl.Raylib.LoadImage(file) : default;
            if (image.Data == null)
            {
                Debug.LogWarning($"The window icon '{file}' cannot be read.");
                continue;
            }
            Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0) return;
        var array = images.ToArray();
        fixed (Rl.Image* first = array) Rl.Raylib.SetWindowIcons(first, array.Length);
        foreach (var image in array) Rl.Raylib.UnloadImage(image);
    }

    /// <summary>Uncapped frames that only clear the window: the floor the scene's frame rate is held against.</summary>
    private void MeasureEmptyFrames(int frames)
    {
        Rl.Raylib.SetTargetFPS(0);
        var background = RaylibConvert.ToRl(NoCameraBackground);
        // A few frames first, so the swap chain and the driver are warm.
        for (int i = 0; i < 30 + frames && !Rl.Raylib.WindowShouldClose() && !_quitRequested; i++)
        {
            if (i == 30) _stats.Restart(_clock.Elapsed);
            var t0 = _clock.Elapsed;
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(background);
            Rl.Raylib.EndDrawing();
            var t1 = _clock.Elapsed;
            if (i >= 30) _stats.Add(t0, t0, t0, t1);
        }
        EmptyFramesPerSecond = _stats.Rate(_clock.Elapsed);
        if (_options.EmptyCappedSeconds > 0) EmptyCappedCores = MeasureEmptyCapped(_options.EmptyCappedSeconds, background);
        _stats.Restart(_clock.Elapsed);
    }

    /// <summary>Frames per second the capped measurements hold.</summary>
    public const int CapFrameRate = 60;

    /// <summary>Processor time per second of the whole process while an empty window is drawn at the cap (0 when not asked for).</summary>
    public double EmptyCappedCores { get; private set; }

    /// <summary>Empty frames at the cap for <paramref name="seconds"/>: the processor time per second of the whole process.</summary>
    private double MeasureEmptyCapped(double seconds, Rl.Color background)
    {
        var cpu = CpuClock.Start();
        _deadline = 0;
        while (cpu.Seconds < seconds && !Rl.Raylib.WindowShouldClose() && !_quitRequested)
        {
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(background);
            Rl.Raylib.EndDrawing();
            Pace(CapFrameRate);
        }
        _deadline = 0;
        return cpu.Cores;
    }

    /// <summary>
    /// Takes the frame-rate figures as they stand (the benchmark's uncapped part): <see cref="LastReport"/>
    /// and <see cref="AverageFramesPerSecond"/> keep them; the frames after no longer count.
    /// </summary>
    public void FreezeMeasurement()
    {
        var now = _clock.Elapsed;
        AverageFramesPerSecond = _stats.Rate(now);
        if (_scene != null) LastReport = _stats.Describe(now, _scene);
        _frozen = true;
    }

    /// <summary>
    /// Polls input and the window's state into the engine: the render size, F11 (borderless full
    /// screen), focus and minimising. True when F2 asks for a screenshot of this frame.
    /// </summary>
    private bool ReadWindowNotices(InputPoller input)
    {
        var rw = Rl.Raylib.GetRenderWidth();
        var rh = Rl.Raylib.GetRenderHeight();
        Screen.SetSize(rw, rh);
        // A replay feeds the game's input itself; the window's keys (F11, F2) still work.
        input.Poll(rh, feedGame: _options.ReplayFrame == null);

        if (input.WasPressed(Rl.KeyboardKey.F11))
        {
            if (!_borderless) _windowed = (Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
            Rl.Raylib.ToggleBorderlessWindowed();
            _borderless = !_borderless;
        }
        var nowFocused = Rl.Raylib.IsWindowFocused();
        if (nowFocused != _focused)
        {
            _focused = nowFocused;
            _forceDraw = true;
            EngineLoop.NotifyFocus(_focused);
        }
        var nowMinimised = Rl.Raylib.IsWindowMinimized();
        if (nowMinimised != _minimised)
        {
            _minimised = nowMinimised;
            _forceDraw = true;
            EngineLoop.NotifyPause(_minimised);
        }
        return input.WasPressed(Rl.KeyboardKey.F2);
    }

    /// <summary>The 3D scene through the main camera (or the plain background without one).</summary>
    private void DrawScene(SceneRenderer scene)
    {
        // The UI covers the window with opaque pixels: nothing of the scene would show.
        if (_drawnCovered) return;
        var cam = Camera.Main;
        Rl.Raylib.ClearBackground(RaylibConvert.ToRl(cam?.BackgroundColor ?? NoCameraBackground));
        if (cam == null) return;
        try
        {
            scene.Draw(cam);
        }
        catch (Exception ex)
        {
            // A broken renderer costs a frame's picture, not the game.
            scene.Recover();
            if (_drawErrors++ < 5) Debug.LogError($"Drawing the scene failed: {ex}");
        }
    }

    /// <summary>2D drawing on top of the 3D scene, in screen pixels.</summary>
    private static void DrawOverlays(RaylibDraw2D draw2D) => Overlay2D.DrawAll(draw2D);

    /// <summary>The F2 screenshot into the data directory, and the asked-for one of the last frame.</summary>
    private void SaveScreenshots(bool userShot, bool last)
    {
        if (userShot) SaveUserScreenshot();
        if (!last || _options.ScreenshotPath == null) return;
        var error = ScreenCapture.SavePng(_options.ScreenshotPath);
        if (error != null)
        {
            Debug.LogError($"Screenshot '{_options.ScreenshotPath}' failed: {error}");
            _exitCode = 1;
        }
        else
        {
            Debug.Log($"Screenshot written to {Path.GetFullPath(_options.ScreenshotPath)}");
        }
    }

    private void Report(SceneRenderer scene)
    {
        if (_frozen)
        {
            Debug.Log(LastReport!);
            return;
        }
        var now = _clock.Elapsed;
        AverageFramesPerSecond = _stats.Rate(now);
        LastReport = _stats.Describe(now, scene);
        Debug.Log(LastReport);
    }

    /// <summary>Keeps the window size, then releases the renderer, fonts, audio and the window.</summary>
    private void Close(SceneRenderer scene, FontManager fonts, object? audio)
    {
        if (_options.RememberWindowSize)
        {
            var (w, h) = _borderless ? _windowed : (Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
            if (w >= WindowSettings.MinWidth && h >= WindowSettings.MinHeight) new WindowSettings(w, h).Save(_options.DataDirectory);
        }
        scene.Dispose();
        fonts.Dispose();
        if (audio != null)
        {
            Audio.Backend = new NullAudioBackend();
            (audio as IDisposable)?.Dispose();
        }
        Rl.Raylib.CloseWindow();
    }

    /// <summary>Seconds from the start of the process to the first frame on screen.</summary>
    public double FirstFrameSeconds { get; private set; }

    private void LogStartTime()
    {
        using var self = Process.GetCurrentProcess();
        FirstFrameSeconds = (Clock.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"First frame {FirstFrameSeconds:0.000} s after the process started."));
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestQuit();
    }

    /// <summary>
    /// Holds the frame rate cap (<see cref="Time.TargetFrameRate"/>; none when it is 0 or less) by
    /// sleeping to the next frame's start: frames keep a steady schedule and the wait costs no processor.
    /// </summary>
    private void Pace() => Pace(Time.TargetFrameRate);

    private void Pace(int target)
    {
        if (target <= 0)
        {
            _deadline = 0;
            return;
        }
        long period = Stopwatch.Frequency / target;
        long now = Stopwatch.GetTimestamp();
        // A frame that overran by more than a frame starts the schedule afresh instead of racing to catch up.
        if (_deadline == 0 || now - _deadline > period) _deadline = now;
        _deadline += period;
        var wait = Stopwatch.GetElapsedTime(now, _deadline);
        if (wait.TotalMilliseconds >= 1) Thread.Sleep(wait);
    }

    /// <summary>Longest a picture is kept unchanged before it is drawn again anyway (a window the desktop lost).</summary>
    private static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(1);

    /// <summary>
    /// True when this frame must be drawn: the scene, the UI or the window changed since the last
    /// picture, an overlay or a screen blur is waiting, or the cap is off (uncapped runs measure frames).
    /// </summary>
    private bool MustDraw(SceneRenderer scene, UiRenderer ui, int rw, int rh, bool screenshot)
    {
        bool changed = screenshot || _forceDraw || Time.TargetFrameRate <= 0 || UiRenderer.TimingEnabled || ScreenBlur.IsPending
            || (rw, rh) != _drawnSize || _clock.Elapsed - _drawnAt >= RefreshInterval;
        changed |= ui.Prepare(rw, rh);
        var overlays = _overlays!.Record();
        changed |= overlays != _drawnOverlays;
        // Under an opaque window-sized picture the scene is neither drawn nor looked at (a blur wants it, though).
        var covered = ui.CoversScreen && !ScreenBlur.IsPending;
        var cam = covered ? null : Camera.Main;
        if (!ReferenceEquals(cam, _drawnCamera) || covered != _drawnCovered) changed = true;
        if (cam != null)
        {
            try
            {
                // Always prepared while seen: the scene's draw lists and batches then stay current while nothing is drawn.
                changed |= scene.Prepare(cam);
            }
            catch (Exception ex)
            {
                scene.Recover();
                if (_drawErrors++ < 5) Debug.LogError($"Preparing the scene failed: {ex}");
                changed = true;
            }
        }
        if (!changed) return false;
        // A blur is answered with this frame's picture and shown in the next.
        _forceDraw = ScreenBlur.IsPending;
        _drawnCamera = cam;
        _drawnCovered = covered;
        _drawnOverlays = overlays;
        _drawnSize = (rw, rh);
        return true;
    }

    private void SaveUserScreenshot()
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"screenshot_{Clock.LocalNow:yyyyMMdd_HHmmss_fff}.png");
        var folder = Path.Combine(_options.DataDirectory, "Screenshots");
        var path = Path.Combine(folder, name);
        var error = Storage.SafeFile.KindOf(folder) is Storage.FileKind.Missing or Storage.FileKind.Directory
            ? ScreenCapture.SavePng(path)
            : $"'{folder}' is not a folder";
        if (error == null)
        {
            Debug.Log($"Screenshot written to {path}");
            return;
        }
        Debug.LogWarning($"Screenshot failed: {error}");
        // The player pressed a key and looks at the window, not at the log.
        _notice = $"Screenshot failed: {error}";
        _noticeUntil = _clock.Elapsed + NoticeTime;
        Overlay2D.Register(NoticeKey, DrawNotice, 10_000);
    }

    private const string NoticeKey = "host.notice";
    private static readonly TimeSpan NoticeTime = TimeSpan.FromSeconds(4);
    private string? _notice;
    private TimeSpan _noticeUntil;

    /// <summary>The text the window shows over the game for a few seconds (a failed screenshot), or null.</summary>
    public string? Notice => _notice;

    private void ExpireNotice()
    {
        if (_notice == null || _clock.Elapsed < _noticeUntil) return;
        _notice = null;
        Overlay2D.Unregister(NoticeKey);
    }

    private void DrawNotice(IDraw2D d)
    {
        if (_notice is not { } text) return;
        float unit = MathF.Max(14f, d.Height / 48f);
        // Near the top edge (overlay coordinates start at the bottom-left corner).
        float y = d.Height * 0.82f;
        d.FillRoundedRect(d.Width * 0.04f, y, d.Width * 0.92f, unit * 2.4f, unit * 0.6f, new Color(0.45f, 0.12f, 0.1f, 0.92f));
        d.DrawText(text, new System.Numerics.Vector2(d.Width * 0.5f, y + unit * 1.2f), unit * 0.6f, Color.White, TextAlign.Center);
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
