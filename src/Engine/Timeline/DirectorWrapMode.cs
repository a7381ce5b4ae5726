namespace Mindpaw.Engine.Timeline;

/// <summary>What a director does at the end of its timeline: hold the last frame and keep playing, start over, or stop.</summary>
public enum DirectorWrapMode { Hold, Loop, None }
