namespace Mindpaw.Engine.Timeline;

/// <summary>One-shot sound events; a bound object gives them its position.</summary>
[TrackBindingType(typeof(GameObject))]
[TrackClipType(typeof(AudioPlayableAsset))]
public sealed class AudioTrack : TrackAsset
{
}
