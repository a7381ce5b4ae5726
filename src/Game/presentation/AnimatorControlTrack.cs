namespace Ostrevane;

/// <summary>The cut-scene track that triggers or switches off an animator.</summary>
[TrackBindingType(typeof(Animator))]
[TrackClipType(typeof(DisableAnimatorClip)), TrackClipType(typeof(TriggerAnimClip))]
public sealed class AnimatorControlTrack : TrackAsset { }
