using System.Diagnostics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// The game window: opens it, runs the engine on the real clock and draws every frame. Each frame the window
/// polls its events (inside EndDrawing), the registered pollers read input, the engine steps, the cameras
/// draw, then the overlays (UI) and, in development builds, the frame counter.
/// </summary>
public static class WindowHost
{
    /// <summary>Milliseconds of work (step, drawing, swap) of each frame of the last run, waits excluded.</summary>
    public static IReadOnlyList<double> FrameWork => _work;
    static readonly List<double> _work = new();
    static readonly List<long> _allocated = new();
    // per frame: engine step, cameras, overlays (interface), end of drawing (swap)
    static readonly List<double> _step = new(), _cameras = new(), _overlays = new(), _present = new();

    /// <summary>The least serious raylib line written to the log.</summary>
    internal const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    /// <summary>Runs the window until it is closed, the game quits or the frame limit is reached; returns the exit code.</summary>
    public static int Run(WindowOptions options)
    {
        RaylibLog.Install();
        FontLibrary.StartSearch();
        // the window opens (native display and GL start-up, most of the start) while a worker reads the content
        // the engine starts with and does the caller's warm-up; the window opens hidden at the default size and
        // title, and takes the project's own once they are read
        var opening = Task.Run(() =>
        {
            EngineRuntime.Preload();
            options.WhileWindowOpens?.Invoke();
            Log.PrepareConsole();
        });
        // no multisampling: the world is drawn into render targets, the window only shows the frame image
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (QualitySettings.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        R.SetTraceLogLevel(TraceLevel);
        R.SetConfigFlags(flags);
        var defaults = new ProjectSettings();
        (int w, int h) = WindowSize(options, defaults);
        R.InitWindow(w, h, defaults.productName);
        // joined before anything else logs, so the worker's lines read after raylib's
        try { opening.Wait(); }
        catch (AggregateException e) { Log.Exception(e.InnerException ?? e, "work while the window opened"); }
        if (!R.IsWindowReady())
        {
            Log.Error("The window could not be opened");
            return 2;
        }
        EngineRuntime.Initialize(headless: false);
        if (WindowSize(options, Content.Settings) is var size && size != (w, h))
        {
            (w, h) = size;
            R.SetWindowSize(w, h);
        }
        if (Content.Settings.productName != defaults.productName) R.SetWindowTitle(Content.Settings.productName);
        R.ClearWindowState(ConfigFlags.HiddenWindow);
        R.SetExitKey(KeyboardKey.Null);
        R.SetTargetFPS(0); // the loop paces itself so frame work can be measured without the wait
        Screen.SetSize(R.GetScreenWidth(), R.GetScreenHeight());
        Screen.dpi = 96f * R.GetWindowScaleDPI().X;
        SystemInfo.graphicsDeviceName = "OpenGL " + Rlgl.GetVersion();
        // cameras draw into render textures, which can be drawn smaller and stretched
        SystemInfo.supportsDynamicResolution = true;
        int monitor = R.GetCurrentMonitor();
        int hz = R.GetMonitorRefreshRate(monitor);
        Screen.currentResolution = new Resolution(Math.Max(w, R.GetMonitorWidth(monitor)), Math.Max(h, R.GetMonitorHeight(monitor)), hz > 0 ? hz : 60);
        Graphics.Backend = new RaylibGraphics();
        Graphics.screen = FrameRenderer.Frame;
        DevKeys.Install();

        _work.Clear();
        _allocated.Clear();
        _step.Clear(); _cameras.Clear(); _overlays.Clear(); _present.Clear();
        // for side-by-side comparisons: MINDPAW_NO_BATCH=1 draws every piece and every sprite one by one, each camera in a pass of its own
        WorldRenderer.Batching = WorldRenderer.SpriteBatching = FrameRenderer.SharedPasses =
            Environment.GetEnvironmentVariable("MINDPAW_NO_BATCH") is not ("1" or "true");
        int exit = 0;
        try
        {
            options.Boot?.Invoke();
            exit = Loop(options);
        }
        catch (Exception e)
        {
            Log.Exception(e, "window loop");
            exit = 1;
        }
        finally
        {
            try { EngineRuntime.NotifyQuit(); } catch (Exception e) { Log.Exception(e, "quit"); }
            RaylibBackend.RunShutdown();
            FontLibrary.Unload();
            Graphics.Backend = null;
            Graphics.screen = null;
            WorldRenderer.Unload();
            SpriteRuns.Unload();
            TextureCache.Unload();
            MeshCache.Unload();
            ModelCache.Unload();
            ShaderLibrary.Unload();
            R.CloseWindow();
        }
        if (options.Frames > 0) ReportFrameWork();
        return exit != 0 ? exit : Application.ExitCode;
    }

    /// <summary>The window's size: the command line's, else the project's, else 1280x720.</summary>
    static (int w, int h) WindowSize(WindowOptions o, ProjectSettings s) =>
        (o.Width > 0 ? o.Width : s.width > 0 ? s.width : 1280, o.Height > 0 ? o.Height : s.height > 0 ? s.height : 720);

    static int Loop(WindowOptions o)
    {
        var clock = Stopwatch.StartNew();
        // sorted only when there are several: the sort's code is compiled on first use, before the first frame
        var shots = new List<(double seconds, string file)>(o.TimedScreenshots);
        if (shots.Count > 1) shots.Sort((a, b) => a.seconds.CompareTo(b.seconds));
        int nextShot = 0;
        double last = 0, workMs = 0;
        bool focused = true;
        int vsync = QualitySettings.vSyncCount;
        var dump = Environment.GetEnvironmentVariable("MINDPAW_DRAW_DUMP");
        for (int frame = 0; ; frame++)
        {
            if (R.WindowShouldClose() || Application.QuitRequested) break;
            if (o.Frames > 0 && frame >= o.Frames) break;
            double now = clock.Elapsed.TotalSeconds;
            float dt = frame == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            long t0 = Stopwatch.GetTimestamp();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();

            ApplyPendingResolution();
            if (QualitySettings.vSyncCount != vsync)
            {
                vsync = QualitySettings.vSyncCount;
                if (vsync > 0) R.SetWindowState(ConfigFlags.VSyncHint);
                else R.ClearWindowState(ConfigFlags.VSyncHint);
            }
            Screen.SetSize(R.GetScreenWidth(), R.GetScreenHeight());
            bool f = R.IsWindowFocused();
            if (f != focused) { focused = f; EngineRuntime.SetApplicationFocus(f); }

            RaylibBackend.RunPollers();
            EngineRuntime.Step(dt);
            long stepped = Stopwatch.GetTimestamp();

            bool lastFrame = (o.Frames > 0 && frame == o.Frames - 1) || Application.QuitRequested;
            if (lastFrame && !string.IsNullOrEmpty(dump)) DrawDump.Begin(R.GetScreenWidth(), R.GetScreenHeight());
            long drawStart = Stopwatch.GetTimestamp();
            R.BeginDrawing();
            FrameRenderer.Render();
            long drawn = Stopwatch.GetTimestamp();
            RaylibBackend.RunOverlays();
            if (lastFrame && !string.IsNullOrEmpty(dump)) DrawDump.End(dump);
            // the development counter formats its line every frame; it is no part of the game's frame
            long counter0 = GC.GetAllocatedBytesForCurrentThread();
            DevOverlay.Draw(workMs);
            long counterBytes = GC.GetAllocatedBytesForCurrentThread() - counter0;
            if (lastFrame && o.ScreenshotFile is { } shot) SaveScreenshot(shot);
            while (nextShot < shots.Count && ShotClock() >= shots[nextShot].seconds) SaveScreenshot(shots[nextShot++].file);
            long overlaid = Stopwatch.GetTimestamp();
            R.EndDrawing();

            workMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // raylib has no GPU timer: the drawing's submission and swap stand for the GPU frame
            FrameTimingManager.ReportFrame(Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds, workMs);
            if (frame == 0)
            {
                Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started " +
                         $"({System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms)");
                o.FirstFrameShown?.Invoke();
            }
            _work.Add(workMs);
            _step.Add(Stopwatch.GetElapsedTime(t0, stepped).TotalMilliseconds);
            _cameras.Add(Stopwatch.GetElapsedTime(drawStart, drawn).TotalMilliseconds);
            _overlays.Add(Stopwatch.GetElapsedTime(drawn, overlaid).TotalMilliseconds);
            _present.Add(Stopwatch.GetElapsedTime(overlaid).TotalMilliseconds);
            _allocated.Add(GC.GetAllocatedBytesForCurrentThread() - bytes0 - counterBytes);
            Pace(clock, now);
        }
        return 0;
    }

    /// <summary>Waits out the rest of the frame at the target frame rate (none with vsync and no target).</summary>
    static void Pace(Stopwatch clock, double frameStart)
    {
        int fps = Application.targetFrameRate;
        if (fps <= 0)
        {
            if (QualitySettings.vSyncCount > 0) return;
            int hz = R.GetMonitorRefreshRate(R.GetCurrentMonitor());
            fps = hz > 0 ? hz : 60;
        }
        double wait = 1.0 / fps - (clock.Elapsed.TotalSeconds - frameStart);
        if (wait > 0.0005) R.WaitTime(wait);
    }

    static void ApplyPendingResolution()
    {
        if (Screen.PendingResolution is not { } p) return;
        Screen.PendingResolution = null;
        if (p.full != R.IsWindowFullscreen()) R.ToggleFullscreen();
        if (!p.full) R.SetWindowSize(Math.Max(320, p.w), Math.Max(200, p.h));
    }

    /// <summary>The clock of timed screenshots: the scripted input's when there is one, so a shot meets the script's moment.</summary>
    static double ShotClock() => Input.source is ScriptedInputSource script ? script.time : Time.unscaledTimeAsDouble;

    static void SaveScreenshot(string file)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var img = R.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = R.ExportImage(img, file);
            R.UnloadImage(img);
            if (ok) Log.Info($"Screenshot written to {file}");
            else Log.Error($"Screenshot could not be written to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {file}: {e.Message}");
        }
    }

    static void ReportFrameWork()
    {
        // the first frames load the scene and compile shaders
        var steady = _work.Skip(Math.Min(10, _work.Count / 2)).OrderBy(x => x).ToArray();
        if (steady.Length == 0) return;
        double mean = steady.Average();
        double p50 = steady[steady.Length / 2], p95 = steady[(int)(steady.Length * 0.95)];
        // the last half: past loading and the opening of a level
        var late = _work.Skip(_work.Count / 2).OrderBy(x => x).ToArray();
        var bytes = _allocated.Skip(_allocated.Count / 2).OrderBy(x => x).ToArray();
        Log.Info($"Frame work over {steady.Length} frames at {Screen.width}x{Screen.height}: mean {mean:0.00} ms, median {p50:0.00} ms, p95 {p95:0.00} ms, max {steady[^1]:0.00} ms; last half median {late[late.Length / 2]:0.00} ms, {bytes[bytes.Length / 2]} bytes allocated a frame (most {bytes[^1]})");
        static double LateMedian(List<double> v) => v.Skip(v.Count / 2).OrderBy(x => x).ElementAt((v.Count - v.Count / 2) / 2);
        Log.Info($"Last half medians: step {LateMedian(_step):0.00} ms, cameras {LateMedian(_cameras):0.00} ms, interface {LateMedian(_overlays):0.00} ms, end of drawing {LateMedian(_present):0.00} ms; {WorldRenderer.DrawCalls} world draws in the last frame");
    }
}
