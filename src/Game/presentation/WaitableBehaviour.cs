namespace Ostrevane;

/// <summary>
/// A cut-scene clip that holds its cut-scene where the wait began until <see cref="waitableCondition"/> holds, then
/// jumps just past the clip. A wait whose director is skipped, stopped or played anew ends without touching it.
/// </summary>
public abstract class WaitableBehaviour : PlayableBehaviour
{
    [NonSerialized] public bool eventFired;
    [NonSerialized] public PlayableDirector? director;
    [NonSerialized] public double startTime;
    [NonSerialized] public double duration;
    [NonSerialized] public double endTime;
    [NonSerialized] public bool evaluationCheck;

    public override void OnPlayableCreate(Playable playable)
    {
        director = playable.GetGraph().GetResolver();
        OnWaitableBehaviourCreated();
    }

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        director = playable.GetGraph().GetResolver();
        startTime = director?.time ?? 0;
        duration = playable.GetDuration();
        endTime = startTime + duration;
    }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        director = playable.GetGraph().GetResolver();
        if (info.weight <= 0.5f || evaluationCheck) return;
        evaluationCheck = true;
        Routines.Run(WaitRoutine());
    }

    /// <summary>True ends the wait.</summary>
    public abstract bool waitableCondition { get; }

    public virtual void OnWaitableBehaviourCreated() { }

    IEnumerator WaitRoutine()
    {
        var d = director;
        var graph = d.Alive() ? d.playableGraph : PlayableGraph.Invalid;
        double hold = d.Alive() ? d.time : 0;
        while (true)
        {
            if (waitableCondition || !Holding(d, graph, null)) break;
            double ahead = hold + Time.deltaTime;
            d!.time = ahead;
            yield return null;
            if (!Holding(d, graph, ahead)) break;
            d.time = hold;
            yield return null;
            if (!Holding(d, graph, hold)) break;
        }
        if (Holding(d, graph, null)) d!.time = endTime + 0.01;
        eventFired = true;
        evaluationCheck = false;
    }

    // still this wait's to hold: the same playing graph, no skip under way and no jump by anyone else
    static bool Holding(PlayableDirector? d, PlayableGraph graph, double? written) =>
        d.Alive() && graph.IsValid() && ReferenceEquals(d.playableGraph, graph) && d.state == PlayState.Playing
        && !TimelineController.IsSkipping(d) && (written is not { } t || Math.Abs(d.time - t) < 1e-9);
}
