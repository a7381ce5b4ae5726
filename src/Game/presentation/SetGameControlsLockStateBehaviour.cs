namespace Ostrevane;

/// <summary>Once the clip weighs in: locks or unlocks the hand and the world taps as a cut-scene lock, and sets whether rewinding is allowed.</summary>
public class SetGameControlsLockStateBehaviour : PlayableBehaviour
{
    public bool cardController;
    public bool interactableController;
    public bool rewindAvailable;
    [NonSerialized] public bool fired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (fired || info.weight <= 0.5f) return;
        fired = true;
        GameManager.Instance?.LockGameControlsTimeline(cardController, interactableController, true);
        RewindStack.timelineRewindAvailable = rewindAvailable;
    }
}
