namespace Mindpaw.Engine;

/// <summary>Frame timing, driven by the engine host. Game logic never reads the wall clock.</summary>
public static class Time
{
    internal static double _time, _unscaledTime, _fixedTime, _levelLoadTime, _realtime;
    internal static float _deltaTime, _unscaledDeltaTime, _smoothDeltaTime = 1f / 60f;
    internal static int _frameCount;
    internal static bool _inFixedTimeStep;

    public static float timeScale { get; set; } = 1f;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Largest scaled step a single frame may advance (guards against hitches).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float deltaTime => _inFixedTimeStep ? fixedDeltaTime : _deltaTime;
    public static float unscaledDeltaTime => _unscaledDeltaTime;
    public static float smoothDeltaTime => _smoothDeltaTime;
    public static float time => (float)(_inFixedTimeStep ? _fixedTime : _time);
    public static double timeAsDouble => _inFixedTimeStep ? _fixedTime : _time;
    public static float unscaledTime => (float)_unscaledTime;
    public static double unscaledTimeAsDouble => _unscaledTime;
    public static float fixedTime => (float)_fixedTime;
    public static float timeSinceLevelLoad => (float)(_time - _levelLoadTime);
    /// <summary>Seconds since start from the host's clock (real time in the window, the fixed clock headless).</summary>
    public static float realtimeSinceStartup => (float)_realtime;
    public static double realtimeSinceStartupAsDouble => _realtime;
    public static int frameCount => _frameCount;
    public static bool inFixedTimeStep => _inFixedTimeStep;

    internal static void Reset()
    {
        _time = _unscaledTime = _fixedTime = _levelLoadTime = _realtime = 0;
        _deltaTime = _unscaledDeltaTime = 0f;
        _smoothDeltaTime = 1f / 60f;
        _frameCount = 0;
        _inFixedTimeStep = false;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
    }

    internal static void BeginFrame(float unscaledDt, double realtime)
    {
        _frameCount++;
        _realtime = realtime;
        _unscaledDeltaTime = unscaledDt;
        _unscaledTime += unscaledDt;
        float scaled = MathF.Min(unscaledDt, maximumDeltaTime) * MathF.Max(0f, timeScale);
        _deltaTime = scaled;
        _time += scaled;
        // exponential smoothing, never below 0.0001 so divisions stay safe
        _smoothDeltaTime = MathF.Max(0.0001f, _smoothDeltaTime + (scaled - _smoothDeltaTime) * 0.2f);
    }

    internal static void MarkLevelLoad() => _levelLoadTime = _time;
}
