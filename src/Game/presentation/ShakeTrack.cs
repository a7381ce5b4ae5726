namespace Ostrevane;

/// <summary>The cut-scene track that shakes a transform or pauses the camera's persistent shake.</summary>
[TrackBindingType(typeof(Transform))]
[TrackClipType(typeof(ShakeObejctClip)), TrackClipType(typeof(PausePersistentCameraShakeClip))]
public sealed class ShakeTrack : TrackAsset { }
