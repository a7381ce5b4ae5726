namespace Corvella.GamePlay;

/// <summary>
/// Counts world turns and raises its activation and deactivation events on the turns it names, counting modulo
/// <see cref="resetTurn"/>. Each world turn it holds the level busy once until <see cref="CompleteWorldTurn"/>, which
/// what its events start calls when done (at once with <see cref="completeWorldTurnForObjectImmediately"/>).
/// </summary>
public class EventWorldTurnBehaviour : ScriptBehaviour
{
    public int initialTurnOffset;
    public int actiavtionTurn;
    public int deactivationTurn;
    public int resetTurn;
    public bool completeWorldTurnForObjectImmediately;
    public EngineEvent onActivation = new();
    public EngineEvent onDeactivation = new();
    public EngineEvent onTurnCountReset = new();
    public OnWorldTurnEventIDX onWorldTurnEventIDX = new();
    public int currentTurn;
    public bool fireDeactivationOnStart;
    public bool fireActivationOnStart;

    [NonSerialized] LevelManager? _level;
    [NonSerialized] bool _counted;

    public int InitialTurnOffset => initialTurnOffset;
    public int ActivationTurn => actiavtionTurn;
    public int GetTurnsToDeactivation => currentTurn < deactivationTurn ? deactivationTurn - currentTurn : 0;
    public int ResetDifference => resetTurn - actiavtionTurn;
    /// <summary>It holds one busy object of the level's count.</summary>
    public bool Counted => _counted;

    protected override void Start()
    {
        currentTurn = initialTurnOffset;
        if (fireActivationOnStart) onActivation.Invoke();
        if (fireDeactivationOnStart) onDeactivation.Invoke();
        onWorldTurnEventIDX.Invoke(currentTurn);
        _level = LevelManager.Instance;
        if (_level is not null) _level.OnWorldTurnStart += RecieveNextTurnBroadcast;
    }

    protected override void OnDestroy()
    {
        if (_level is not null) _level.OnWorldTurnStart -= RecieveNextTurnBroadcast;
        CompleteWorldTurn();
    }

    /// <summary>Takes its busy object off the level's count; nothing when it holds none (a start event, an undo).</summary>
    public void CompleteWorldTurn()
    {
        if (!_counted) return;
        _counted = false;
        if (_level.Alive()) _level.DecrementCurrentWorldTurnObjectCount();
    }

    public void RecieveNextTurnBroadcast()
    {
        // a turn still held from the last world turn is let go: one busy object per world turn
        CompleteWorldTurn();
        if (_level.Alive())
        {
            _level.IncrementCurrentWorldTurnObjectCount();
            _counted = true;
        }
        int before = currentTurn;
        currentTurn++;
        Push(() =>
        {
            currentTurn = before;
            onWorldTurnEventIDX.Invoke(currentTurn);
        });
        if (currentTurn >= resetTurn)
        {
            currentTurn = 0;
            onTurnCountReset.Invoke();
        }
        onWorldTurnEventIDX.Invoke(currentTurn);
        if (currentTurn == actiavtionTurn)
        {
            onActivation.Invoke();
            Push(onDeactivation.Invoke);
        }
        else if (currentTurn == deactivationTurn)
        {
            onDeactivation.Invoke();
            Push(onActivation.Invoke);
        }
        else
        {
            CompleteWorldTurn();
            return;
        }
        if (completeWorldTurnForObjectImmediately) CompleteWorldTurn();
    }

    void Push(Action undo) =>
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            undo();
            done.Invoke();
        }, false);
}
