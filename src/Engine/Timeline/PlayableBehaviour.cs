namespace Mindpaw.Engine.Timeline;

/// <summary>
/// Code run by a timeline: one instance per clip (made fresh each time a director builds its graph, that is on
/// every Play) and optionally one mixer per track. Hooks: the graph was built, the clip started playing
/// (entered its span, or the director played or resumed), each processed frame with its weight and the track's
/// bound object, the clip stopped playing (left its span, or the director paused or stopped), the graph is gone.
/// </summary>
public abstract class PlayableBehaviour
{
    public virtual void OnPlayableCreate(Playable playable) { }
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }
    /// <summary>
    /// Clips: each frame while the clip is active. Mixers: each frame of the track, after its clips; the mixer's
    /// inputs are the track's clips in order, with their weights (0 when inactive).
    /// </summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData) { }
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }
    public virtual void OnPlayableDestroy(Playable playable) { }
}
