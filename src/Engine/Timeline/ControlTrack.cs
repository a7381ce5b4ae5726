namespace Mindpaw.Engine.Timeline;

/// <summary>Plays a child director (the bound one) during its clips; it stops when playback leaves them.</summary>
[TrackBindingType(typeof(PlayableDirector))]
[TrackClipType(typeof(ControlPlayableAsset))]
public sealed class ControlTrack : TrackAsset
{
}
