using System.Numerics;

namespace Mindpaw.Engine.Timeline;

/// <summary>How audio tracks reach the audio layer, which sets <see cref="PlayOneShot"/> when it installs.</summary>
public static class TimelineAudio
{
    /// <summary>Plays a one-shot event by its path, at a world position (null: not positioned). Unset: audio clips are silent.</summary>
    public static Action<string, Vector3?>? PlayOneShot;
}
