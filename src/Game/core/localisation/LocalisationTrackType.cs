namespace Ostrevane;

/// <summary>Which label a subtitle track without a binding writes to.</summary>
public enum LocalisationTrackType
{
    MainVOTrack = 0,
    InGameTrack = 1,
    CollectableViewerTrack = 2,
    HintBar = 3,
}
