namespace Mindpaw.Engine.Timeline;

/// <summary>The bound object's state when the graph ends: on, off, as it was before, or as the last frame left it.</summary>
public enum ActivationTrackPostPlaybackState { Active, Inactive, Revert, LeaveAsIs }
