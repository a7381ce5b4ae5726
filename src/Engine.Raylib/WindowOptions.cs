namespace Mindpaw.Engine.RaylibBackend;

/// <summary>How the window runs: size, a frame limit, a screenshot of the last frame, a frame-time report.</summary>
public sealed class WindowOptions
{
    /// <summary>Window size; 0 takes the project settings' size (1280x720 by default).</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Quit after this many frames (0: run until closed or quit).</summary>
    public int Frames { get; init; }
    /// <summary>PNG file written with the last frame drawn, or null.</summary>
    public string? ScreenshotFile { get; init; }
    /// <summary>PNG files written at the first frame whose unscaled game time reaches their seconds.</summary>
    public IReadOnlyList<(double seconds, string file)> TimedScreenshots { get; init; } = [];
    /// <summary>
    /// Runs on a worker while the window opens, after the engine's content is read and before the engine starts;
    /// the boot waits for it. Only work that needs no GL, no raylib and no engine state belongs here (reading
    /// files, filling caches).
    /// </summary>
    public Action? WhileWindowOpens { get; init; }
    /// <summary>Runs before the first frame, after the window and engine exist (loads the first scene).</summary>
    public Action? Boot { get; init; }
    /// <summary>Runs once the first frame is on screen (work the first frame does not need can start here).</summary>
    public Action? FirstFrameShown { get; init; }
}
