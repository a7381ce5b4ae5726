namespace Mindpaw.Engine.Audio;

/// <summary>Where an event instance is in its life.</summary>
public enum PlaybackState
{
    Stopped,
    /// <summary>Started, waiting out its scheduled delay.</summary>
    Starting,
    Playing,
    /// <summary>Fading out after a stop that allowed it.</summary>
    Stopping,
}
