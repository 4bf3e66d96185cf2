/*
 * Opens the game's window and drives the runtime in it, returning the process exit code. Run
 * builds the runtime first, then the window, then the renderer, painter and audio output that
 * depend on them; Loop repeats until a close, a quit request or a command-line limit ends it, and
 * Run's finally block tears things down. Within a pass, window requests are applied first, then
 * the runtime updates, the scene and UI are drawn, screenshots are read back, and only then are
 * banners and figures drawn on top. The remembered windowed size is shared by the methods that
 * resize or toggle the window.
 */
using System.Numerics;
using Countersteer.Desktop.Rendering;
using Countersteer.Desktop.Stats;
using Countersteer.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Countersteer.Desktop;

/// <summary>The game in a raylib window: one runtime frame, one drawn frame, until the window closes or the game quits.</summary>
public sealed class DesktopHost
{
    readonly HostOptions _options;
    /// <summary>
    /// Set by the factory passed to Program.CreateRuntime in Run, so it stays null until the
    /// runtime is being built.
    /// </summary>
    DesktopApplication? _application;
    /// <summary>
    /// The banner on screen, or null when the next one may be fetched.
    /// </summary>
    string? _notice;
    /// <summary>
    /// Seconds the current banner has left; it also drives the fade-out.
    /// </summary>
    float _noticeLeft;
    (int Width, int Height) _windowedSize;

    public DesktopHost(HostOptions options) => _options = options;

    /// <summary>
    /// Returns 0 after a normal run, 1 when the window cannot be opened, and 2 when the runtime,
    /// the stats file or the requested scene cannot be used.
    /// </summary>
    public int Run()
    {
        IInputBackend input = _options.Drive ? new DrivenInput(new RaylibInput()) : new RaylibInput();
        var capture = new DesktopScreenCapture();
        // The factory runs inside CreateRuntime and leaves the application in the field, which is
        // why both results are checked next.
        var runtime = Program.CreateRuntime(_options, input, data => _application = new DesktopApplication(data, AppContext.BaseDirectory), capture);
        if (runtime is null || _application is null) return 2;
        // The capture object had to exist before the runtime, so it gets its log only now.
        capture.Log = runtime.Log;
        // Desktop play aims at 60 frames a second unless the game asks otherwise.
        if (runtime.Clock.TargetFrameRate == -1) runtime.Clock.TargetFrameRate = 60;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened hidden and small: the monitor's size is known only once there is a window, and a first window far
        // larger than the screen would already bring the X connection down. No multisampled window: on a software
        // or integrated GPU it costs a third of the frame; the high graphics level smooths edges with a
        // post-process filter instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Math.Min(_options.Width, 640), Math.Min(_options.Height, 360), GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Countersteer: the window could not be opened (no OpenGL 3.3 driver?). Try --headless.");
            return 1;
        }
        Raylib.SetWindowMinSize(320, 240);
        // Escape belongs to the game (back, pause); only the window's close button ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The monitor must be recorded before FitToMonitor, which is given the application's
        // Monitor just below.
        _application.SetMonitor(MonitorSize(), WindowSizes());
        var (width, height) = DesktopApplication.FitToMonitor((_options.Width, _options.Height), _application.Monitor);
        if ((width, height) != (_options.Width, _options.Height))
            runtime.Log.Warning($"window {_options.Width}x{_options.Height} is larger than the screen; opening {width}x{height}");
        Raylib.SetWindowSize(width, height);
        // Centred again for its real size: it was placed for the small first window.
        if (_application.Monitor is var (mw, mh)) Raylib.SetWindowPosition(Math.Max(0, (mw - width) / 2), Math.Max(0, (mh - height) / 2));
        // Shown only after sizing and centring, so the player does not see the small first window
        // jump.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // ToggleFullscreen overwrites this with the size it finds; setting it here covers a start
        // in a window.
        _windowedSize = (width, height);
        if (_options.Fullscreen) ToggleFullscreen();
        ReportWindow();

        // Created after InitWindow, because shaders and textures need the OpenGL context that the
        // window brings.
        var renderer = new SceneRenderer();
        var painter = new UiPainter(UiPainter.FindSystemFont());
        var audio = new RaylibAudioOutput(runtime.Audio);
        StatsFile? statsFile = null;
        try
        {
            if (_options.StatsPath is { } statsPath)
            {
                // A file that cannot be opened ends the run before the first scene starts;
                // returning from here still passes through the finally block.
                try { statsFile = new StatsFile(statsPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Countersteer: cannot write the stats file: {e.Message}");
                    return 2;
                }
            }
            // Restores the choice the F3 key stored: 1 shows the figures, any other value hides
            // them.
            _application.SetFrameTimes(runtime.Platform.Preferences.GetInt(ProfileKeys.FrameTimes) == 1);
            if (!renderer.ShadersReady) runtime.Log.Warning("the lit shader did not compile; drawing flat colours");
            audio.Start();
            // Subscribed before StartRuntime so that the first scene's load can be printed too.
            runtime.SceneLoaded += (name, _) => Console.WriteLine($"scene loaded: {name}");
            if (!Program.StartRuntime(runtime, _options.Scene)) return 2;
            Loop(runtime, renderer, painter, audio, capture, statsFile);
        }
        finally
        {
            // Drawing resources go before CloseWindow, which destroys the OpenGL context they
            // belong to. The runtime is shut down last, after the audio output built on
            // runtime.Audio has been disposed.
            statsFile?.Dispose();
            audio.Dispose();
            painter.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
            GameBoot.Shutdown(runtime);
        }
        return 0;
    }

    void Loop(Runtime runtime, SceneRenderer renderer, UiPainter painter, RaylibAudioOutput audio, DesktopScreenCapture capture,
        StatsFile? statsFile)
    {
        var app = _application!;
        // A value no ordinary cap has, so the first pass sees a difference and calls SetTargetFPS.
        int appliedFps = int.MinValue;
        // Starts as focused, so a window that opens without focus pauses the runtime on the first
        // pass.
        bool capturing = false, focused = true;
        int drawn = 0;
        var stats = FrameStats.ForWindow();
        // The renderer shares this object with the loop.
        renderer.Stats = stats;
        var started = System.Diagnostics.Stopwatch.StartNew();
        // Does nothing without a stats file. Scene, window size, memory and draw counts are read
        // at the moment of writing, not averaged over the second.
        void WriteStats(FrameSummary second) => statsFile?.Write(second, started.Elapsed.TotalSeconds, runtime.CurrentSceneName,
            runtime.Rendering.Quality.Level, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Environment.WorkingSet, GC.GetTotalMemory(false),
            renderer.Draws, renderer.ShadowDraws);
        while (!Raylib.WindowShouldClose() && !app.QuitRequested)
        {
            // Set again each pass, so switching the readout with F3 takes effect from the next
            // frame.
            stats.Measuring = statsFile is not null || app.FrameTimes;
            if (stats.BeginFrame() is { } second) WriteStats(second);
            // The command line wins over the game, and the game's rate is read each pass so that
            // it can change during play. With --fps 0 the result is 0, which raylib takes as no
            // limit; a negative rate from the game is turned into 0 as well.
            int wantedFps = _options.FrameCap ?? runtime.Clock.TargetFrameRate;
            if (wantedFps != appliedFps)
            {
                appliedFps = wantedFps;
                Raylib.SetTargetFPS(appliedFps > 0 ? appliedFps : 0);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                // Stored at once as 1 or 0, which Run reads at the next start.
                app.SetFrameTimes(!app.FrameTimes);
                runtime.Platform.Preferences.SetInt(ProfileKeys.FrameTimes, app.FrameTimes ? 1 : 0);
            }
            ApplyWindowRequests(app);
            if (Raylib.IsWindowFocused() != focused)
            {
                // Losing the window counts as going to the background, as a phone app would.
                focused = !focused;
                runtime.SetApplicationPaused(!focused);
            }

            float dt = Raylib.GetFrameTime();
            runtime.Update(dt);
            // Only marks this as the last pass: the frame is still drawn, pumped and ended before
            // the loop breaks.
            bool done = false;
            // A screenshot run takes two passes. With --seconds 2, the first pass at or after 2 s
            // of unscaled time asks for the picture, and the next one sets done. Without a
            // screenshot path, reaching the limit sets done directly.
            if (_options.ScreenshotPath is { } shot && !capturing && runtime.Clock.UnscaledTime >= (_options.Seconds ?? 0f))
            {
                app.CaptureScreenshot(shot);
                capturing = true;
            }
            else if (capturing) done = true;
            else if (_options.Seconds is float limit && _options.ScreenshotPath is null && runtime.Clock.UnscaledTime >= limit) done = true;
            // Counts only when --frames was given, and before drawing: with --frames 1 the first
            // pass sets done and is still drawn. It is tested apart from the time limit, so
            // whichever is met first ends the run.
            if (_options.Frames is int frames && ++drawn >= frames) done = true;

            stats.Mark(FramePass.Logic);

            Raylib.BeginDrawing();
            renderer.Render(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            painter.Draw(runtime);
            // Both read-backs come before the notice and the frame figures, which keeps those
            // overlays out of the saved pictures.
            SaveScreenshots(app, runtime.Log);
            capture.SaveFrame();
            DrawNotice(app, runtime.Input, dt);
            if (app.FrameTimes) FrameReadout.Draw(stats.Last, Environment.WorkingSet, renderer.Draws, renderer.ShadowDraws);
            // EndDrawing would flush the batch anyway; doing it here puts that work before the Ui
            // mark rather than between it and the Swap mark.
            Rlgl.DrawRenderBatchActive();
            stats.Mark(FramePass.Ui);
            Raylib.EndDrawing();
            stats.Mark(FramePass.Swap);

            audio.Pump();
            runtime.EndFrame();
            stats.Mark(FramePass.Logic);
            if (done) break;
        }
        // A run shorter than a second, or its last part-second, still leaves its figures.
        if (statsFile is null) return;
        // One more BeginFrame closes the last frame and may complete a second; Flush then hands
        // over whatever remains.
        if (stats.BeginFrame() is { } full) WriteStats(full);
        if (stats.Flush() is { } rest) WriteStats(rest);
    }

    /// <summary>Reads back the frame just drawn (before the notice banner goes on it) and writes each PNG asked for.</summary>
    static void SaveScreenshots(DesktopApplication app, Log log)
    {
        if (!app.HasScreenshotRequests) return;
        // Raylib queues draw calls, so without this flush the newest ones would be missing from
        // the image read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var (path, superSize) in app.TakeScreenshotRequests())
            {
                // Caught per path, so one unwritable folder does not stop the other pictures.
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    // ImageResize changes its image in place, so each request works on a copy of
                    // the shared read-back.
                    var copy = Raylib.ImageCopy(image);
                    // Enlarges the finished pixels rather than rendering again: a superSize of 2
                    // turns 1280x720 into 2560x1440.
                    if (superSize > 1) Raylib.ImageResize(ref copy, copy.Width * superSize, copy.Height * superSize);
                    bool ok = Raylib.ExportImage(copy, path);
                    Raylib.UnloadImage(copy);
                    if (ok)
                    {
                        log.Line($"screenshot saved: {path}");
                        // Home saves without a word otherwise; the banner goes on after the read-back, never into the picture.
                        app.ShowNotice("Screenshot saved: " + path);
                    }
                    else log.Warning($"screenshot not saved: {path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning($"screenshot not saved: {path}: {e.Message}");
                }
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    void DrawNotice(DesktopApplication app, InputState input, float dt)
    {
        // Shows one notice at a time; while one is up, later ones stay with the application until
        // this field is null again.
        if (_notice is null)
        {
            _notice = app.NextNotice();
            _noticeLeft = DesktopApplication.NoticeSeconds;
            if (_notice is null) return;
        }
        int w = Raylib.GetScreenWidth();
        const int fontSize = 20, pad = 14;
        int textWidth = Raylib.MeasureText(_notice, fontSize);
        // Keeps the box at least 20 pixels narrower than the window. A 300-pixel text gives a
        // 328-pixel box, which starts at x 476 in a 1280-pixel window.
        int boxWidth = Math.Min(w - 20, textWidth + pad * 2);
        var box = new Rectangle((w - boxWidth) / 2f, 16, boxWidth, fontSize + pad * 2);
        // Fully opaque until 0.4 s remain, then fading evenly: at 0.2 s alpha is 0.5, so the box
        // is drawn with 112 and the text with 127.
        float alpha = Math.Clamp(_noticeLeft / 0.4f, 0f, 1f);
        Raylib.DrawRectangleRounded(box, 0.3f, 6, new RlColor(20, 22, 28, (int)(225 * alpha)));
        Raylib.DrawText(_notice, (int)box.X + pad, (int)box.Y + pad, fontSize, new RlColor(240, 240, 240, (int)(255 * alpha)));

        // A click on the banner dismisses it early; input is bottom-left based, raylib's rectangles top-left.
        var mouse = input.MousePosition;
        var click = new Vector2(mouse.X, input.ScreenHeight - mouse.Y);
        bool clicked = input.GetMouseButtonDown(Engine.MouseButton.Left) && Raylib.CheckCollisionPointRec(click, box);
        // Counted down after drawing, so even a long frame shows a new notice once.
        _noticeLeft -= dt;
        if (clicked || _noticeLeft <= 0f) _notice = null;
    }

    /// <summary>
    /// Asks about the monitor the window is on, so it needs an open window.
    /// </summary>
    static (int Width, int Height) MonitorSize()
    {
        int monitor = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>Common window sizes that fit the monitor, and the monitor's own size last.</summary>
    static List<(int Width, int Height)> WindowSizes()
    {
        var (mw, mh) = MonitorSize();
        var sizes = new List<(int, int)>();
        // Both sides must fit. A 1920x1200 monitor gets the sizes up to 1920x1080, then its own
        // added below.
        foreach (var (w, h) in new[] { (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) })
            if (w <= mw && h <= mh) sizes.Add((w, h));
        // The monitor's size is skipped when it is already listed, as 1920x1080 would be, or when
        // raylib reports it as zero.
        if (mw > 0 && mh > 0 && !sizes.Contains((mw, mh))) sizes.Add((mw, mh));
        // Keeps the list from being empty when the monitor's size is unknown.
        if (sizes.Count == 0) sizes.Add((1280, 720));
        return sizes;
    }

    /// <summary>Carries out what the settings asked of the window since the last frame.</summary>
    void ApplyWindowRequests(DesktopApplication app)
    {
        // Null in either part means that nothing was asked about it.
        var (fullscreen, size) = app.TakeWindowRequests();
        if (size is var (w, h))
        {
            // Remembered in full screen too, where the window is left alone and takes this size on
            // the way back.
            _windowedSize = (w, h);
            if (!Raylib.IsWindowFullscreen()) Raylib.SetWindowSize(w, h);
        }
        // Comes after the resize because ToggleFullscreen records the window's current size as the
        // one to return to.
        if (fullscreen is bool on && on != Raylib.IsWindowFullscreen()) ToggleFullscreen();
        // Reports back even when the request changed nothing, such as full screen asked for while
        // already there.
        if (fullscreen is not null || size is not null) app.WindowChanged(Raylib.IsWindowFullscreen(), _windowedSize.Width, _windowedSize.Height);
    }

    void ReportWindow()
    {
        bool full = Raylib.IsWindowFullscreen();
        // In full screen the screen size is the monitor's, so the size to return to is reported
        // instead.
        var size = full ? _windowedSize : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _application?.WindowChanged(full, size.Item1, size.Item2);
    }

    /// <summary>
    /// The order differs by direction. Going in, the windowed size is saved before the window grows
    /// to the monitor's size, and raylib then switches at that size. Coming out, full screen is
    /// left first and the saved size put back after, so 1280x720 on a 1920x1080 monitor returns as
    /// 1280x720.
    /// </summary>
    void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
        }
        ReportWindow();
    }
}
