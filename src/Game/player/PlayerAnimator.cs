namespace Ostrevane;

/// <summary>
/// Facade over the cat's animation state machine: walk, run, limp, sleep, float, pick-up, fall, interact,
/// reset and the death pose, plus a random idle pose every few seconds.
/// </summary>
public class PlayerAnimator : ScriptBehaviour
{
    public enum EInteractType { Meow = 0, MeowAlt = 1, Shake = 2, Stretch = 3, Count = 4 }

    const string MeowEvent = "event:/SFX/Player/Player_Cat_Meow";

    static readonly int Idle = Animator.StringToHash("Idle");
    static readonly int Speed = Animator.StringToHash("Speed");
    static readonly int Run = Animator.StringToHash("Run");
    static readonly int Limp = Animator.StringToHash("Limp");
    static readonly int Die = Animator.StringToHash("Die");
    static readonly int DeathType = Animator.StringToHash("DeathType");
    static readonly int InteractTrigger = Animator.StringToHash("Interact");
    static readonly int InteractType = Animator.StringToHash("InteractType");
    static readonly int Sleep = Animator.StringToHash("Sleep");
    static readonly int GetUpTrigger = Animator.StringToHash("GetUp");
    static readonly int ResetTrigger = Animator.StringToHash("Reset");
    static readonly int Float = Animator.StringToHash("Float");
    static readonly int Pickup = Animator.StringToHash("Pickup");
    static readonly int Fall = Animator.StringToHash("Fall");
    // hashed for the controller asset, never written here
    internal static readonly int LieDownHash = Animator.StringToHash("LieDown");
    internal static readonly int SuprisedHash = Animator.StringToHash("Suprised");

    /// <summary>Range of seconds between idle changes.</summary>
    public Vector2 idleRandomDelay = new(2.5f, 5f);
    public int totalIdleAnimations = 5;

    [NonSerialized] Animator? _animator;
    [NonSerialized] RoutineHandle idleUpdate;
    [NonSerialized] bool _started;

    /// <summary>Mirrors the "Limp" parameter; a limping cat walks its curves more slowly.</summary>
    public bool IsLimping { get; private set; }

    /// <summary>How often the controller was reset.</summary>
    public int ResetCount { get; private set; }

    /// <summary>The stored state machine; else the first among this object's children, else among the cat's.</summary>
    public Animator? animator
    {
        get
        {
            if (_animator) return _animator;
            _animator = GetComponentInChildren<Animator>(true);
            if (!_animator && Player.Instance is { } cat) _animator = cat.GetComponentInChildren<Animator>(true);
            return _animator.OrNull();
        }
    }

    protected override void Start()
    {
        _started = true;
        idleUpdate = Routines.Run(IdleRandomiser());
    }

    // the randomiser ends while the cat is parked inactive between levels; it picks up again when the cat is back
    protected override void OnEnable()
    {
        if (_started && !idleUpdate.IsRunning) idleUpdate = Routines.Run(IdleRandomiser());
    }

    protected override void OnDestroy() => Routines.Kill(idleUpdate);

    public void StartWalkAnimation() => animator?.SetFloat(Speed, 1f);
    public void StopWalkAnimation() => animator?.SetFloat(Speed, 0f);

    public void SetLimping()
    {
        animator?.SetBool(Limp, true);
        IsLimping = true;
    }

    public void ResetLimping()
    {
        animator?.SetBool(Limp, false);
        IsLimping = false;
    }

    public void StartRun()
    {
        animator?.SetFloat(Speed, 1f);
        animator?.SetBool(Run, true);
    }

    public void StopRun(bool stopWalk)
    {
        animator?.SetBool(Run, false);
        if (stopWalk) animator?.SetFloat(Speed, 0f);
    }

    public void Interact(EInteractType interactType)
    {
        if (interactType is EInteractType.Meow or EInteractType.MeowAlt) AudioSystem.PlayOneShot(MeowEvent, transform.position);
        animator?.SetFloat(InteractType, (int)interactType * 0.25f);
        animator?.SetTrigger(InteractTrigger);
        Routines.Run(ResetFloatParamAfterTime(InteractType, 1.5f));
    }

    /// <summary>Fires the trigger of the "Sleep" parameter.</summary>
    public void LieDown() => animator?.SetTrigger(Sleep);

    public void GetUp()
    {
        animator?.SetBool(Sleep, false);
        animator?.SetTrigger(GetUpTrigger);
    }

    public void StartSleeping() => animator?.SetBool(Sleep, true);
    public void StopSleeping() => animator?.SetBool(Sleep, false);
    public void StartFloating() => animator?.SetTrigger(Float);
    public void TriggerFloat() => animator?.SetTrigger(Float);
    public void StartPickup() => animator?.SetTrigger(Pickup);
    public void FallDownHole() => animator?.SetTrigger(Fall);

    public void ResetController()
    {
        ResetCount++;
        animator?.SetTrigger(ResetTrigger);
    }

    /// <summary>The death pose: standing still, "DeathType" picks the pose, then "Die".</summary>
    public void SetPlayDeathAnimation(EDeathType deathType)
    {
        var a = animator;
        if (a is null) return;
        a.SetFloat(Speed, 0f);
        a.SetFloat(DeathType, DeathPose(deathType));
        a.SetTrigger(Die);
    }

    /// <summary>The "DeathType" value of a kind of death.</summary>
    public static float DeathPose(EDeathType deathType) => deathType switch
    {
        EDeathType.FloorShock => 0.2f,
        EDeathType.RunOverFront => 0.4f,
        EDeathType.RunOverLeft => 0.6f,
        EDeathType.RunOverRight => 0.8f,
        EDeathType.RunOverBack => 1f,
        _ => 0f,
    };

    public System.Collections.IEnumerator ResetBoolParamAfterTime(int param, float delay)
    {
        yield return Wait.Seconds(delay);
        animator?.SetBool(param, false);
    }

    public System.Collections.IEnumerator ResetFloatParamAfterTime(int param, float delay)
    {
        yield return Wait.Seconds(delay);
        animator?.SetFloat(param, 0f);
    }

    System.Collections.IEnumerator IdleRandomiser()
    {
        while (true)
        {
            if (!this || !gameObject.activeInHierarchy) yield break;
            yield return Wait.Seconds(RandomRange.Range(idleRandomDelay.X, idleRandomDelay.Y));
            int count = Math.Max(1, totalIdleAnimations);
            float target = RandomRange.Range(0, count) / (float)count;
            float start = animator?.GetFloat(Idle) ?? 0f;
            yield return Tween.Steps(0.25f, k => animator?.SetFloat(Idle, Mathx.Lerp(start, target, k)));
            yield return null;
            yield return Wait.Seconds(RandomRange.Range(idleRandomDelay.X, idleRandomDelay.Y));
            animator?.SetFloat(Idle, 0f);
            yield return null;
        }
    }
}
