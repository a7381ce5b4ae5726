using Corvella.Timeline;

namespace Ostrevane;

/// <summary>What the world taps ask the scene's cut-scene supervisor: whether its opening or any cut-scene plays.</summary>
internal static class CutScenes
{
    /// <summary>The supervisor's opening cut-scene is playing.</summary>
    public static bool InitialPlaying => TimelineController.instance is { initialTimeline: { } d } && d && d.state == PlayState.Playing;

    /// <summary>A cut-scene of the supervisor is playing.</summary>
    public static bool AnyPlaying => InitialPlaying;
}
