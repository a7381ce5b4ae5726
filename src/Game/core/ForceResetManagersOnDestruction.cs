namespace Ostrevane;

/// <summary>When its object is destroyed: rewind becomes unavailable and both game controls unlock.</summary>
public class ForceResetManagersOnDestruction : ScriptBehaviour
{
    protected override void OnDestroy()
    {
        RewindStack.rewindAvailable = false;
        GameManager.Instance?.UnlockGameControls(true, true);
    }
}
