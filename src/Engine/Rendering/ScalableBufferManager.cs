namespace Mindpaw.Engine;

/// <summary>
/// The size, as a fraction of the window, at which cameras that allow dynamic resolution
/// (<see cref="Camera.allowDynamicResolution"/>) draw; the window stretches their image to full size.
/// </summary>
public static class ScalableBufferManager
{
    /// <summary>Smallest factor taken; smaller or unreadable ones are raised to it.</summary>
    public const float MinScale = 0.1f;

    public static float widthScaleFactor { get; private set; } = 1f;
    public static float heightScaleFactor { get; private set; } = 1f;

    /// <summary>Sets both factors, each kept within [<see cref="MinScale"/>, 1]; a NaN factor counts as 1.</summary>
    public static void ResizeBuffers(float widthScale, float heightScale)
    {
        widthScaleFactor = Clamp(widthScale);
        heightScaleFactor = Clamp(heightScale);
    }

    static float Clamp(float f) => float.IsNaN(f) ? 1f : Math.Clamp(f, MinScale, 1f);

    internal static void Reset() => widthScaleFactor = heightScaleFactor = 1f;
}
