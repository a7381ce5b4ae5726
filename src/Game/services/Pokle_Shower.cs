namespace Corvella.Collectable;

/// <summary>Switches a part of a collectable model off a fixed time after the model is shown.</summary>
public class Pokle_Shower : ScriptBehaviour
{
    public float timerMax = 50f;
    public GameObject? destroything;

    protected override void Start() => StartRoutine(DisableLater());

    IEnumerator DisableLater()
    {
        yield return Wait.Seconds(timerMax);
        DisableObject();
    }

    public void DisableObject()
    {
        destroything.OrNull()?.SetActive(false);
        enabled = false;
    }
}
