namespace Ostrevane;

/// <summary>Unlocks both game controls 2 s after it starts.</summary>
public class UnlockGameControls : ScriptBehaviour
{
    protected override void Start() => StartRoutine(UnlockLater());

    System.Collections.IEnumerator UnlockLater()
    {
        yield return Wait.Seconds(2f);
        GameManager.Instance?.UnlockGameControls(true, true);
    }
}
