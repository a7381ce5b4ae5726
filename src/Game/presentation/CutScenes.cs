namespace Ostrevane;

/// <summary>What the world taps ask the scene's cut-scene supervisor, answered from the directors' state now.</summary>
internal static class CutScenes
{
    static bool Playing(PlayableDirector? d) => d.Alive() && d.state == PlayState.Playing;

    /// <summary>The supervisor's initial cut-scene is playing.</summary>
    public static bool InitialPlaying => TimelineController.Instance is { } c && Playing(c.initialDirectorToPlay);

    /// <summary>A cut-scene of the supervisor is playing.</summary>
    public static bool AnyPlaying => TimelineController.Instance is { } c && (Playing(c.initialDirectorToPlay) || c.PlayableDirectors.Any(Playing));

    /// <summary>A cut-scene of the supervisor was playing at its last frame (or its initial one plays now).</summary>
    public static bool CachedPlaying => TimelineController.Instance is { CachedDirectorsPlaying: true } || InitialPlaying;
}
