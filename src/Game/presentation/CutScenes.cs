using Corvella.Timeline;

namespace Ostrevane;

/// <summary>
/// What the world taps ask the scene's cut-scene supervisor. The supervisor here knows its opening only, so all three
/// answer from the opening director's own state.
/// </summary>
internal static class CutScenes
{
    /// <summary>The supervisor's opening cut-scene is playing.</summary>
    public static bool InitialPlaying => TimelineController.instance is { initialTimeline: { } d } && d && d.state == PlayState.Playing;

    /// <summary>A cut-scene of the supervisor is playing.</summary>
    public static bool AnyPlaying => InitialPlaying;

    /// <summary>A cut-scene of the supervisor was playing at its last frame.</summary>
    public static bool CachedPlaying => InitialPlaying;
}
