using Corvella.PsyPowers;
using Corvella.PsyPowers.Kinetic;

namespace Ostrevane;

// World-turn relay, busy count and scripted level events.
public partial class LevelManager
{
    public ScriptedLevelEvent onLevelStart = new();
    public ScriptedLevelEvent onLevelStop = new();
    public ScriptedLevelEvent onPlayerFirstTurn = new();
    /// <summary>The level's solution display, shown after enough attempts.</summary>
    public GameObject? solution;

    [NonSerialized] public bool playerHadTurn;
    [NonSerialized] public List<WSITransformValueAnim> wsiAnimations = new();
    [NonSerialized] int _amountOfWorldTurnObjectsUpdating;
    [NonSerialized] AiManager? _aiManager;
    [NonSerialized] float _levelLoadStartTime;

    /// <summary>Raised when the world turn starts; world-turn components add themselves.</summary>
    public event Action? OnWorldTurnStart;
    /// <summary>Raised when the world turn has ended, after its undo group was closed.</summary>
    public event Action? OnWorldTurnStop;

    /// <summary>The level's turn-actor runner, made on first use.</summary>
    public AiManager AiManager => _aiManager ??= new AiManager(this);

    /// <summary>Seconds of game time since the level woke.</summary>
    public float LevelDuration => Time.time - _levelLoadStartTime;

    public int WorldTurnObjectsUpdating => _amountOfWorldTurnObjectsUpdating;

    /// <summary>Whether the world is still busy: actors, world-turn components, tap animations or a block being destroyed.</summary>
    public bool LevelUpdating
    {
        get
        {
            if (KineticManipulator.Instance is { InteractingWithKineticObject: true } && ControllerManager.Instance is { CurrentPrimaryInputMethodIsController: true })
                return false;
            bool tapAnimating = false;
            foreach (var a in wsiAnimations)
                if (a && a.Animating) { tapAnimating = true; break; }
            if (tapAnimating || AiManager.IsUpdating) return true;
            if (_amountOfWorldTurnObjectsUpdating > 0) return true;
            return PsyBarier.destroyingABlock;
        }
    }

    public void IncrementCurrentWorldTurnObjectCount() => _amountOfWorldTurnObjectsUpdating++;
    public void DecrementCurrentWorldTurnObjectCount() => _amountOfWorldTurnObjectsUpdating--;

    void OnWorldTurn()
    {
        Log.Info("starting world turn");
        // the runner is made on first use; make sure it exists (and has subscribed) before the first world turn
        _ = AiManager;
        InvokeEach(OnWorldTurnStart, nameof(OnWorldTurnStart));
    }

    void OnWorldTurnEnded() => InvokeEach(OnWorldTurnStop, nameof(OnWorldTurnStop));

    void OnPlayerTurn()
    {
        if (playerHadTurn) return;
        playerHadTurn = true;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            playerHadTurn = false;
            done.Invoke();
        }, false);
        Raise(onPlayerFirstTurn, nameof(onPlayerFirstTurn));
    }

    static void InvokeEach(Action? callbacks, string what)
    {
        if (callbacks is null) return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, $"LevelManager {what} listener"); }
        }
    }

    static void Raise(EngineEvent e, string what)
    {
        try { e.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"LevelManager {what}"); }
    }
}
