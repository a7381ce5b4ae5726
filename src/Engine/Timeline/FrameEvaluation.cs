namespace Mindpaw.Engine.Timeline;

/// <summary>Playback: the director is playing. Evaluate: a frame asked for by <see cref="PlayableDirector.Evaluate"/>.</summary>
public enum FrameEvaluation { Playback, Evaluate }
