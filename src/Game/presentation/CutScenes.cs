namespace Ostrevane;

/// <summary>What the world taps ask the scene's cut-scene supervisor.</summary>
internal static class CutScenes
{
    /// <summary>The supervisor's initial cut-scene is playing.</summary>
    public static bool InitialPlaying => TimelineController.Instance is { initialDirectorIsPlaying: true };

    /// <summary>A cut-scene of the supervisor is playing.</summary>
    public static bool AnyPlaying => TimelineController.Instance is { AnyPlaying: true };

    /// <summary>A cut-scene of the supervisor was playing at its last frame.</summary>
    public static bool CachedPlaying => TimelineController.Instance is { CachedDirectorsPlaying: true };
}
