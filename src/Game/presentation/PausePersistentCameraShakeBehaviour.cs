namespace Ostrevane;

/// <summary>Once the clip weighs in: switches the camera's persistent shake off (<see cref="state"/> true) or on at the current strength.</summary>
public class PausePersistentCameraShakeBehaviour : PlayableBehaviour
{
    public bool state;
    [NonSerialized] public bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight <= 0.5f) return;
        eventFired = true;
        CameraController.Instance?.SetShakePersistenca(!state, -1f, true);
    }
}
