namespace Corvella.PowerSystems;

/// <summary>
/// A node of a power network. Power arrives through <see cref="inputComponents"/> and is passed on through
/// <see cref="outputComponents"/>; a node is live (<see cref="HasPwerAndActivated"/>) when it has power and is
/// activated. Links are authored on the outputs; the inputs are mirrored from them when the scene loads.
/// </summary>
public abstract class PowerComponent : ScriptBehaviour
{
    public bool activated;
    public bool hasPower;
    /// <summary>Set once the node has started; sounds play only after it.</summary>
    public bool hasDoneInit;
    public string recievePowerSound = "";
    public string losePowerSound = "";
    public string activateSound = "";
    public string deactivateSound = "";
    public List<PowerComponent?> inputComponents = new();
    public List<PowerComponent?> outputComponents = new();
    /// <summary>True: AND of the inputs; false: OR.</summary>
    public bool requiredAllInputsPowered;
    public EngineEvent onRecievedPower = new();
    public EngineEvent onLostPower = new();
    public bool initialActivationState;
    public EngineEvent onActivated = new();
    public EngineEvent onDeActivated = new();
    public EngineEvent onHasPowerAndActivated = new();
    public EngineEvent onLostPowerOrActivation = new();

    // a cascade that comes back to a node it is still passing through stops there
    [NonSerialized] bool _inCascade;
    [NonSerialized] bool _announcedLive;
    /// <summary>Set while a node starts: a start-up cascade reaches nodes that started earlier, and plays no sound there either.</summary>
    protected static int startUpDepth;

    static PowerComponent() => EngineSystems.OnReset(nameof(PowerComponent), () => startUpDepth = 0);

    public bool HasPwerAndActivated => hasPower && activated;
    public bool HasInput => inputComponents.Count > 0;
    public bool HasOutput => outputComponents.Count > 0;
    public int InputCount => inputComponents.Count;
    public int OutputCount => outputComponents.Count;
    public PowerComponent? GetInput(int index) => inputComponents[index];
    public PowerComponent? GetOutput(int index) => outputComponents[index];

    /// <summary>Whether the inputs feed this node now.</summary>
    public bool HasInputPower
    {
        get
        {
            if (inputComponents.Count == 0) return true;
            bool anyToggle = false;
            foreach (var i in inputComponents)
                if (i.Alive() && i is PowerToggle) { anyToggle = true; break; }
            if (anyToggle)
            {
                if (!requiredAllInputsPowered)
                {
                    foreach (var i in inputComponents)
                        if (i.Alive() && i is PowerToggle t && t.Feeds(this)) return true;
                    return false;
                }
                foreach (var i in inputComponents)
                {
                    if (!i.Alive() || !i.HasPwerAndActivated) return false;
                    if (i is PowerToggle t && (t.OutputCount < 2 || !t.Feeds(this))) return false;
                }
                return true;
            }
            if (requiredAllInputsPowered)
            {
                foreach (var i in inputComponents)
                    if (i.Alive() && !i.HasPwerAndActivated) return false;
                return true;
            }
            foreach (var i in inputComponents)
                if (i.Alive() && i.HasPwerAndActivated) return true;
            return false;
        }
    }

    /// <summary>
    /// The load-time link step: the node enters itself in its outputs' input lists and takes its initial
    /// activation; a node has power at load exactly when it has no inputs, whichever node wakes first.
    /// </summary>
    protected override void Awake()
    {
        OnValidate();
        activated = initialActivationState;
        hasPower = inputComponents.Count == 0;
        foreach (var o in outputComponents)
        {
            if (!o.Alive()) continue;
            if (!o.inputComponents.Contains(this)) o.inputComponents.Add(this);
            if (!o.hasDoneInit) o.hasPower = false;
        }
    }

    protected override void Start()
    {
        startUpDepth++;
        try { StartNode(); }
        finally { startUpDepth--; }
    }

    protected void StartNode()
    {
        if (initialActivationState) ActivateObject();
        else DeactivateObject();
        if (HasInputPower) RecievePower();
        else LosePower();
        // the live state is announced once, also when an input's cascade announced it already
        if (initialActivationState && hasPower)
        {
            if (!_announcedLive) RaiseLive();
        }
        else RaiseLost();
        hasDoneInit = true;
    }

    /// <summary>Power arrives; a node with inputs takes it only while they feed it, so its start state does not hang on the start order.</summary>
    public void RecievePower()
    {
        if (HasInput && !HasInputPower) return;
        if (!EnterCascade()) return;
        try
        {
            if (activated && !hasPower)
            {
                RaiseLive();
                Play(activateSound);
            }
            hasPower = true;
            Play(recievePowerSound);
            onRecievedPower.Invoke();
            RecievedPowerInternal();
        }
        finally { _inCascade = false; }
    }

    public void LosePower()
    {
        // a node keeps its power while another input still feeds it
        if (HasInput && hasPower && HasInputPower) return;
        if (!EnterCascade()) return;
        try
        {
            if (activated && hasPower)
            {
                RaiseLost();
                Play(deactivateSound);
            }
            hasPower = false;
            Play(losePowerSound);
            onLostPower.Invoke();
            LostPowerInternal();
        }
        finally { _inCascade = false; }
    }

    public void ActivateObject()
    {
        if (hasPower && !activated)
        {
            RaiseLive();
            Play(activateSound);
        }
        activated = true;
        onActivated.Invoke();
        ActivatedInternal();
    }

    public void DeactivateObject()
    {
        if (hasPower && activated)
        {
            RaiseLost();
            Play(deactivateSound);
        }
        activated = false;
        onDeActivated.Invoke();
        DeactivatedInternal();
    }

    protected virtual void RecievedPowerInternal()
    {
        foreach (var o in outputComponents) o.OrNull()?.RecievePower();
    }

    protected virtual void LostPowerInternal()
    {
        foreach (var o in outputComponents) o.OrNull()?.LosePower();
    }

    protected virtual void ActivatedInternal() { }
    protected virtual void DeactivatedInternal() { }

    /// <summary>The load-time fix-ups of a node kind, run when it wakes.</summary>
    protected virtual void OnValidate() { }

    void RaiseLive()
    {
        _announcedLive = true;
        onHasPowerAndActivated.Invoke();
    }

    void RaiseLost()
    {
        _announcedLive = false;
        onLostPowerOrActivation.Invoke();
    }

    protected void Play(string path)
    {
        if (hasDoneInit && startUpDepth == 0 && !string.IsNullOrEmpty(path)) AudioSystem.PlayOneShot(path, transform.position);
    }

    bool EnterCascade()
    {
        if (_inCascade)
        {
            Log.Warning($"power network loops back into {name}; the cascade stops there");
            return false;
        }
        _inCascade = true;
        return true;
    }

    protected static bool Rewinding => RewindStack.Instance is { isRewinding: true } or { RewindInProgress: true };

    /// <summary>Records an undo step owned by this node that runs <paramref name="undo"/> at once, unless a rewind is running.</summary>
    protected void AddUndo(Action undo)
    {
        if (Rewinding) return;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            undo();
            done.Invoke();
        }, false);
    }
}
