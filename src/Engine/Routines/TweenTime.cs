namespace Mindpaw.Engine;

/// <summary>The clock a <see cref="Tween"/> advances by each frame.</summary>
public enum TweenTime
{
    /// <summary>The scaled frame time, <see cref="Time.deltaTime"/>: slows, speeds and stops with the time scale.</summary>
    Scaled,
    /// <summary>The real frame time, <see cref="Time.unscaledDeltaTime"/>: runs on at any time scale, 0 included.</summary>
    Unscaled,
    /// <summary>The scaled frame time multiplied by the time scale once more.</summary>
    ScaledSquared,
}
