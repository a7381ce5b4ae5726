using System.Diagnostics;

namespace Mindpaw.Engine;

/// <summary>
/// The engine host. One engine per process. <see cref="Step"/> runs one frame:
/// input (BeginFrame hooks), pending scene and resource loads, due delayed destroys, the fixed steps
/// (Start, FixedUpdate, fixed routines, physics), Start, Update, update routines, async continuations,
/// animation (PreLateUpdate hooks), LateUpdate, late routines, UI and audio (PostLateUpdate hooks),
/// drawing (Render hooks), then the end-of-frame destroys.
/// </summary>
public static class EngineRuntime
{
    static bool _initialized;
    static double _fixedAccumulator;
    static readonly Stopwatch _real = Stopwatch.StartNew();
    static bool _headlessClock = true;
    static double _fixedClock;
    static bool _paused;

    /// <summary>Called by each engine area once, to register its hooks and loaders.</summary>
    public static event Action? Installing;

    public static bool IsInitialized => _initialized;
    /// <summary>Frames whose fixed steps were capped (the game fell behind).</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>
    /// Reads what the engine's first start and frame read from content (the project settings, the build list and the
    /// input mapping), on any thread, before <see cref="Initialize"/>: the window opens meanwhile. The next start (or
    /// reset) and the first input frame take them as read; their faults are logged here, once.
    /// </summary>
    public static void Preload()
    {
        Content.PreloadSettings();
        SceneManager.PreloadBuildList();
        Input.PreloadMapping();
    }

    /// <summary>Starts (or restarts) the engine. Headless uses the fixed clock for real time.</summary>
    public static void Initialize(bool headless = true)
    {
        _headlessClock = headless;
        Application.isBatchMode = headless;
        MainThread.BindToCurrentThread();
        Content.LoadSettings();
        if (!_initialized)
        {
            EngineSetup.InstallAll();
            Installing?.Invoke();
            _initialized = true;
        }
        ResetState();
        Time.fixedDeltaTime = Content.Settings.fixedTimestep > 0 ? Content.Settings.fixedTimestep : 0.02f;
    }

    /// <summary>Drops every scene, object, routine and engine state (between tests).</summary>
    public static void Reset()
    {
        if (!_initialized) { Initialize(_headlessClock); return; }
        Content.LoadSettings();
        ResetState();
        Time.fixedDeltaTime = Content.Settings.fixedTimestep > 0 ? Content.Settings.fixedTimestep : 0.02f;
    }

    static void ResetState()
    {
        Routines.Reset();
        MainThread.Reset();
        World.Reset();
        Time.Reset();
        Resources.Reset();
        SceneManager.Reset();
        FileRequests.Reset();
        BackgroundWork.Reset();
        Application.Reset();
        Screen.Reset();
        QualitySettings.Reset();
        RenderSettings.Reset();
        RenderRegistry.Reset();
        ScalableBufferManager.Reset();
        FrameTimingManager.Reset();
        PlayerPrefs.Reset();
        EngineSystems.ResetAll();
        _fixedAccumulator = 0;
        _fixedClock = 0;
        _paused = false;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (unscaled).</summary>
    public static void Step(float dt)
    {
        if (!_initialized) Initialize();
        var prevCtx = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            _fixedClock += dt;
            Time.BeginFrame(dt, _headlessClock ? _fixedClock : _real.Elapsed.TotalSeconds);
            EngineSystems.Run(FrameStage.BeginFrame);
            FileRequests.Poll();
            SceneManager.ProcessOperations();
            Resources.ProcessRequests();
            World.QueueDueDelayedDestroys();

            _fixedAccumulator += Time._deltaTime;
            int steps = 0;
            float fdt = Time.fixedDeltaTime;
            while (_fixedAccumulator + 1e-7 >= fdt && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= fdt;
                steps++;
                Time._fixedTime += fdt;
                Time._inFixedTimeStep = true;
                try
                {
                    World.RunStarts();
                    World.RunFixedUpdate();
                    Routines.RunSegment(Segment.FixedUpdate);
                    EngineSystems.Run(FrameStage.FixedStep);
                }
                finally { Time._inFixedTimeStep = false; }
            }
            if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = Math.Min(_fixedAccumulator, fdt);

            World.RunStarts();
            World.RunUpdate();
            Routines.RunSegment(Segment.Update);
            MainThread.Pump();
            EngineSystems.Run(FrameStage.PreLateUpdate);
            World.RunLateUpdate();
            Routines.RunSegment(Segment.LateUpdate);
            EngineSystems.Run(FrameStage.PostLateUpdate);
            EngineSystems.Run(FrameStage.Render);
            World.FlushDestroyQueue();
            EngineSystems.Run(FrameStage.EndOfFrame);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(prevCtx);
        }
    }

    public static void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until the seconds of game time have passed.</summary>
    public static void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-6);
        StepFrames(frames, dt);
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public static bool StepUntil(Func<bool> condition, float maxSeconds = 30f, float dt = 1f / 60f)
    {
        int max = (int)Math.Ceiling(maxSeconds / dt);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>Loads a scene and steps until it is active (tests and tools).</summary>
    public static Scene LoadSceneNow(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = SceneManager.LoadSceneAsync(nameOrPath, mode);
        return Finish(op);
    }

    public static Scene LoadSceneNow(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Finish(SceneManager.LoadSceneAsync(buildIndex, mode));

    static Scene Finish(SceneOperation op)
    {
        int guard = 0;
        while (!op.isDone && guard++ < 10000)
        {
            op.WaitForRead();
            Step(1f / 60f);
        }
        return op.scene ?? Scene.None;
    }

    /// <summary>Exceptions raised by game code this run (logged, not thrown).</summary>
    public static IReadOnlyList<Exception> Faults => World.Faults;

    /// <summary>Tells every script the application was paused or resumed.</summary>
    public static void SetApplicationPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        World.Broadcast(sb => sb.CallPause(paused), "OnApplicationPause");
    }

    public static void SetApplicationFocus(bool focused)
    {
        Application.RaiseFocus(focused);
        World.Broadcast(sb => sb.CallFocus(focused), "OnApplicationFocus");
    }

    /// <summary>Tells every script the application is quitting.</summary>
    public static void NotifyQuit()
    {
        Application.RaiseQuitting();
        World.Broadcast(sb => sb.CallQuit(), "OnApplicationQuit");
        PlayerPrefs.Save();
    }

    public static int LiveUpdateCount => World.UpdateCount;
}
