namespace Corvella.Timeline;

/// <summary>The cut-scene track of the cat's animations and of who moves the cat.</summary>
[TrackClipType(typeof(PlayPlayerAnimationClip)), TrackClipType(typeof(PlayerTimelineControlClip))]
public sealed class PlayerAnimationControllerTrack : TrackAsset { }
