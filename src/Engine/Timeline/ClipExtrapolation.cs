namespace Mindpaw.Engine.Timeline;

/// <summary>Before or after its own span a clip is inactive (None) or keeps its edge frame until the neighbouring clip (Hold).</summary>
public enum ClipExtrapolation { None, Hold }
