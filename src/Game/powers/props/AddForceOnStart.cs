namespace Ostrevane;

/// <summary>Gives its body a push <see cref="delay"/> seconds after it starts.</summary>
public class AddForceOnStart : ScriptBehaviour
{
    public Vector3 forceToApply;
    public float delay;

    protected override void Start() => StartRoutine(Push());

    System.Collections.IEnumerator Push()
    {
        yield return Wait.Seconds(delay);
        GetComponent<Rigidbody>()?.AddForce(forceToApply, ForceMode.VelocityChange);
    }
}
