namespace Ostrevane;

/// <summary>The cut-scene track of the game's own clips: control locks, waits, cards and rewinds. It binds nothing.</summary>
[TrackClipType(typeof(SetGameControlsLockStateClip)), TrackClipType(typeof(SetCameraControlStateClip)), TrackClipType(typeof(DisableSkipClip))]
[TrackClipType(typeof(CollectableCoreDescriptionCascadeClip)), TrackClipType(typeof(PlayTimelineDirectorClip))]
[TrackClipType(typeof(WaitForCardUsedClip)), TrackClipType(typeof(WaitForPowerStateClip)), TrackClipType(typeof(WaitForRewindUsedClip))]
[TrackClipType(typeof(WaitForCameraRotationClip)), TrackClipType(typeof(WaitForCollectableViewerStateClip)), TrackClipType(typeof(WaitForWorldTurnClip))]
[TrackClipType(typeof(WaitForRewindCompletedClip))]
[TrackClipType(typeof(SpawnCardsClip)), TrackClipType(typeof(HighlightCardClip)), TrackClipType(typeof(SetGameUIAndCardVisibilityStateClip))]
[TrackClipType(typeof(SpawnInitialCardsClip)), TrackClipType(typeof(SetRewindStateClip)), TrackClipType(typeof(FlashRewindClip))]
[TrackClipType(typeof(ExecuteWorldTurnClip)), TrackClipType(typeof(RewindOutlineClip))]
public sealed class GameplayTrack : TrackAsset { }
