namespace Mindpaw.Engine;

/// <summary>
/// Recent frame timings. The window reports each frame as it ends; <see cref="CaptureFrameTimings"/> makes the frames
/// reported so far readable through <see cref="GetLatestTimings"/>, newest first. Nothing is allocated.
/// </summary>
public static class FrameTimingManager
{
    const int Kept = 16;
    static readonly FrameTiming[] _ring = new FrameTiming[Kept];
    static int _next, _reported, _captured, _capturedNext;

    /// <summary>Reported by the window backend once a frame.</summary>
    public static void ReportFrame(double gpuMs, double cpuMs)
    {
        _ring[_next] = new FrameTiming { gpuFrameTime = gpuMs, cpuFrameTime = cpuMs };
        _next = (_next + 1) % Kept;
        if (_reported < Kept) _reported++;
    }

    public static void CaptureFrameTimings()
    {
        _captured = _reported;
        _capturedNext = _next;
    }

    /// <summary>Copies up to <paramref name="numFrames"/> captured timings into <paramref name="timings"/>, newest first; returns how many.</summary>
    public static uint GetLatestTimings(uint numFrames, FrameTiming[] timings)
    {
        int n = (int)Math.Min(Math.Min(numFrames, (uint)timings.Length), (uint)_captured);
        for (int i = 0; i < n; i++) timings[i] = _ring[(_capturedNext - 1 - i + Kept) % Kept];
        return (uint)n;
    }

    internal static void Reset() => _next = _reported = _captured = _capturedNext = 0;
}
