namespace Corvella.Timeline;

/// <summary>Once the clip weighs in: hands the cat to the cut-scene's proxy transform, or back to the game.</summary>
public class PlayerTimelineControlBehaviour : PlayableBehaviour
{
    public bool timelineHasPlayerControl;
    [NonSerialized] public bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight <= 0.5f) return;
        eventFired = true;
        var proxy = EngineObject.FindFirstObjectByType<TimelinePlayer>();
        if (proxy is null) return;
        if (timelineHasPlayerControl) proxy.EnableTimelineControl();
        else proxy.DisableTimelineControl();
    }
}
