using Corvella.GamePlay.Lazers;

namespace Corvella.AI;

/// <summary>
/// A robot that stands still with its lasers on. A stun switches them off for a number of world turns, counted at
/// each world turn's start, after which they come on again; every step is undoable.
/// </summary>
public class EnemyLazerBotStatic : ScriptBehaviour
{
    [NonSerialized] public PhysicsLaser[] lazers = [];
    public int stunnedTurns;
    public int maxStun;
    public int overrideRobotStunDuration;
    public bool isStunned;

    [NonSerialized] GameManager? _listened;

    protected override void Start() =>
        lazers = GetComponentsInChildren<PhysicsLaser>(true).Where(l => l.gameObject.activeInHierarchy).ToArray();

    protected override void OnDestroy() => StopListening();

    /// <summary>Switches the lasers off for <paramref name="turnDuration"/> world turns (or the override, when set).</summary>
    public void Stun(int turnDuration)
    {
        isStunned = true;
        maxStun = overrideRobotStunDuration > 0 ? overrideRobotStunDuration : turnDuration;
        Listen();
        DeActivate();
        Push(() =>
        {
            StopListening();
            isStunned = false;
            Activate();
        });
    }

    /// <summary>One world turn counted while stunned: the lasers come back once the count passes the stun.</summary>
    public void UpdateTurns()
    {
        stunnedTurns++;
        if (maxStun < stunnedTurns)
        {
            isStunned = false;
            StopListening();
            Activate();
            Push(() =>
            {
                stunnedTurns--;
                Listen();
                DeActivate();
            });
        }
        else
            Push(() =>
            {
                stunnedTurns--;
                if (stunnedTurns > 0) return;
                StopListening();
                isStunned = false;
                Activate();
            });
    }

    public void Activate()
    {
        foreach (var l in lazers) if (l) l.gameObject.SetActive(true);
    }

    public void DeActivate()
    {
        foreach (var l in lazers) if (l) l.gameObject.SetActive(false);
    }

    // one listener at most, so a repeated stun or undo never counts a turn twice
    void Listen()
    {
        if (_listened is not null) return;
        _listened = GameManager.Instance;
        _listened?.OnWorldTurnEvent.AddListener(UpdateTurns);
    }

    void StopListening()
    {
        _listened?.OnWorldTurnEvent.RemoveListener(UpdateTurns);
        _listened = null;
    }

    void Push(Action undo) =>
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            undo();
            done.Invoke();
        }, false);
}
