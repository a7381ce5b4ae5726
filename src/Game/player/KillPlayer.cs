/// <summary>
/// A volume that kills the cat on contact. A robot (a turn actor or a chaser) runs the cat over, and the
/// kind of run-over follows from the angle between the two forward directions; anything else kills with
/// <see cref="deathType"/>.
/// </summary>
public class KillPlayer : ScriptBehaviour
{
    public EDeathType deathType = EDeathType.Default;
    [NonSerialized] public bool isRunOverBot;

    protected override void Start() =>
        isRunOverBot = GetComponent<Enemy>() is not null || GetComponent<GridGraphRobotFollowPlayer>() is not null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || Blocked()) return;
        Kill(isRunOverBot ? TriggerRunOver(other.transform) : deathType);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Player") || Blocked()) return;
        Kill(isRunOverBot ? CollisionRunOver(collision.transform) : deathType);
    }

    static bool Blocked() => RewindStack.Instance is { isRewinding: true } || Player.Instance is not { Dying: false };

    static void Kill(EDeathType kind) => Player.Instance?.Die(kind);

    /// <summary>The run-over kind of a trigger contact: the robot's volume reached the cat.</summary>
    internal EDeathType TriggerRunOver(Transform cat)
    {
        var (a, rightAngle) = Angles(cat);
        if (a < 10f) return EDeathType.RunOverBack;
        if (a > 85f && a < 95f) return rightAngle < 10f ? EDeathType.RunOverLeft : EDeathType.RunOverRight;
        return EDeathType.RunOverFront;
    }

    /// <summary>The run-over kind of a solid collision, which reads the same angles the other way round.</summary>
    internal EDeathType CollisionRunOver(Transform cat)
    {
        var (a, rightAngle) = Angles(cat);
        if (a < 10f) return EDeathType.RunOverFront;
        if (a > 85f && a < 95f) return rightAngle < 10f ? EDeathType.RunOverRight : EDeathType.RunOverLeft;
        return EDeathType.RunOverBack;
    }

    (float forward, float right) Angles(Transform cat)
    {
        var botForward = transform.forward;
        return (Vec.Angle(cat.forward, botForward), Vec.Angle(cat.right, botForward));
    }
}
