namespace Ostrevane;

/// <summary>A turn-timer icon: spins while shown, backwards while a rewind runs.</summary>
public class TurnTimerBehaviour : ScriptBehaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 500f;

    protected override void OnEnable() => transform.localRotation = Quaternion.Identity;

    protected override void Update()
    {
        float sign = RewindStack.Instance is { isRewinding: true } ? 1f : -1f;
        transform.Rotate(new Vector3(0, 0, sign * speed * Time.deltaTime));
    }
}
