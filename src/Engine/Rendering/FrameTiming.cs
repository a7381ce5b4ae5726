namespace Mindpaw.Engine;

/// <summary>Timings of one finished frame, in milliseconds.</summary>
public struct FrameTiming
{
    /// <summary>Time the frame's drawing took (on the desktop: submitting the cameras, interface and swap).</summary>
    public double gpuFrameTime;
    /// <summary>Time of the whole frame's work (step and drawing).</summary>
    public double cpuFrameTime;
}
