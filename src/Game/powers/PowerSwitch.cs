namespace Corvella.PowerSystems;

/// <summary>
/// A pressure plate node: on while an object carrying a <see cref="SwitchActivator"/> stands in its volume, and
/// passing power only then; a permanent switch stays pressed (its press is undoable). A fed switch can stun a chaser
/// robot that steps on it. Nothing a rewind moves onto it stuns, nor presses a permanent switch.
/// </summary>
public class PowerSwitch : PowerComponent
{
    public BoxCollider? triggerVolume;
    public Rigidbody? physicsBody;
    public bool isPermenant;
    /// <summary>World turns of stun given to a chaser robot stepping onto the fed switch; 0 for none.</summary>
    public int enemyStunDuration;
    public SwitchActivator? currentActivator;
    [NonSerialized] public RoutineHandle hackHandle;

    [NonSerialized] readonly RewindSettling _settle = new();

    protected override void OnValidate()
    {
        triggerVolume ??= GetComponent<BoxCollider>();
        if (triggerVolume.Alive()) triggerVolume.isTrigger = true;
        physicsBody ??= GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        physicsBody.isKinematic = true;
        physicsBody.useGravity = false;
    }

    protected override void Start()
    {
        base.Start();
        _settle.Listen();
    }

    protected override void OnDestroy() => _settle.Stop();

    protected override void FixedUpdate() => _settle.Step();

    static SwitchActivator? ActivatorOf(Collider c) => c.gameObject.GetComponentInChildren<SwitchActivator>(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (currentActivator.Alive()) return;
        var robot = other.GetComponent<GridGraphRobotFollowPlayer>();
        bool rewound = _settle.RewindCausedReport;
        if (rewound && robot is { isFriendlyRobot: true }) return;
        if (!rewound && HasInputPower && enemyStunDuration > 0 && robot.Alive()) robot.Stun(enemyStunDuration);
        if (ActivatorOf(other) is not { } activator) return;
        if (isPermenant && rewound) return;
        currentActivator = activator;
        ActivateObject();
        if (isPermenant) AddUndo(Release);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isPermenant || !currentActivator.Alive()) return;
        if (!ReferenceEquals(ActivatorOf(other), currentActivator)) return;
        Release();
    }

    void Release()
    {
        if (!this) return;
        currentActivator = null;
        DeactivateObject();
    }

    protected override void ActivatedInternal()
    {
        Routines.Kill(hackHandle);
        hackHandle = Routines.Run(WatchActivator());
        if (HasInputPower)
            foreach (var o in outputComponents) o.OrNull()?.RecievePower();
    }

    protected override void DeactivatedInternal()
    {
        foreach (var o in outputComponents) o.OrNull()?.LosePower();
    }

    protected override void RecievedPowerInternal()
    {
        if (!activated) return;
        foreach (var o in outputComponents) o.OrNull()?.RecievePower();
    }

    // lets go when a rewind or a script switches the activator off
    System.Collections.IEnumerator WatchActivator()
    {
        while (this)
        {
            if (!currentActivator.Alive())
            {
                if (currentActivator is null) yield break;
                Release();
                yield break;
            }
            if (!currentActivator.gameObject.activeInHierarchy)
            {
                Release();
                yield break;
            }
            yield return null;
        }
    }
}
