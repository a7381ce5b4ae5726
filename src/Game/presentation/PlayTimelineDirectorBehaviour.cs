namespace Ostrevane;

/// <summary>A retired clip: the first time it weighs in it logs that it can go, and never acts.</summary>
public class PlayTimelineDirectorBehaviour : PlayableBehaviour
{
    [NonSerialized] public bool eventTriggered;
    public TimelineAsset? targetTimelineToFind;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventTriggered || info.weight <= 0.5f) return;
        eventTriggered = true;
        Log.Error("This script can be removed. PlayTimelineDirector from playables");
    }
}
