using Corvella.PsyPowers;
using Mindpaw.Engine.Navigation;

namespace Ostrevane;

/// <summary>
/// A volume that raises its events when a qualifying collider enters or leaves: any collider, or with a filter set
/// the cat, a path-finding robot, a psy block or colliders on <see cref="targetRigidbody"/>. The enter event stays
/// quiet while time runs back, unless the volume was reset after a death (for the next rewind only) or allowed to.
/// </summary>
public class GenericOnTrigger : ScriptBehaviour
{
    public EngineEvent onTriggerEvent = new();
    public EngineEvent onTriggerExitEvent = new();
    public bool playerOnly;
    public bool checkForAiSeeker;
    public bool checkForPsyBlock;
    public bool TriggerOnce;
    [NonSerialized] public bool triggeredEnter;
    [NonSerialized] public bool triggeredExit;
    [NonSerialized] public bool wasFromDeath;
    public Rigidbody? targetRigidbody;
    [NonSerialized] public bool isSpecialRequired;
    public bool act9Hack;

    [NonSerialized] RewindStack? _listened;

    protected override void Awake() => isSpecialRequired = playerOnly || checkForAiSeeker || checkForPsyBlock;

    protected override void Start()
    {
        _listened = RewindStack.Instance;
        _listened?.onRewindFinishedEvent.AddListener(OnRewindFinished);
    }

    protected override void OnDestroy() => _listened?.onRewindFinishedEvent.RemoveListener(OnRewindFinished);

    // a reset after a death lets enters through for the rewind that follows it, not for every later one
    void OnRewindFinished() => wasFromDeath = false;

    public bool Qualifies(Collider other)
    {
        if (!isSpecialRequired) return true;
        if (playerOnly && other.CompareTag("Player")) return true;
        if (checkForAiSeeker && other.GetComponent<Seeker>() is not null) return true;
        if (targetRigidbody.Alive() && ReferenceEquals(other.attachedRigidbody, targetRigidbody)) return true;
        return checkForPsyBlock && other.GetComponent<PsyBarier>() is not null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Qualifies(other)) return;
        if (RewindStack.Instance is { isRewinding: true } && !act9Hack && !wasFromDeath) return;
        if (TriggerOnce)
        {
            if (triggeredEnter) return;
            triggeredEnter = true;
        }
        onTriggerEvent.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Qualifies(other)) return;
        if (TriggerOnce)
        {
            if (triggeredExit) return;
            triggeredExit = true;
        }
        onTriggerExitEvent.Invoke();
    }

    /// <summary>Lets both events fire again and the enter event through the next rewind (after a death).</summary>
    public void ResetTriggered()
    {
        triggeredEnter = false;
        triggeredExit = false;
        wasFromDeath = true;
    }
}
