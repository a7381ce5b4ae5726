using Corvella.PsyPowers;
using Corvella.PsyPowers.Kinetic;

namespace Ostrevane;

// World-turn relay, busy count, scripted level events and the two floor-grid cursors.
public partial class LevelManager
{
    const float CursorFade = 0.15f;
    const float FadeStopped = 1.15f;
    static readonly string GridAlpha = "_Grid_Alpha", Grid2Alpha = "_Grid_2_Alpha";
    static readonly string GridPosX = "_Grid_Pos_X", GridPosZ = "_Grid_Pos_Z", Grid2PosX = "_Grid_2_Pos_X", Grid2PosZ = "_Grid_2_Pos_Z";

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

    [NonSerialized] float _currentOneAlpha, _currentTwoAlpha;
    [NonSerialized] float _lerpInOneTimer, _lerpInTwoTimer, _lerpOutOneTimer, _lerpOutTwoTimer;
    [NonSerialized] float _currentLerpOneInStart, _currentLerpTwoInStart, _currentLerpOutOneStart, _currentLerpOutTwoStart;
    [NonSerialized] bool _useOne;
    [NonSerialized] readonly List<RoutineHandle> constamtUpdateHandles = new(2);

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
            if (KineticManipulator.instance is { InteractingWithKineticObject: true } && ControllerManager.Instance is { CurrentPrimaryInputMethodIsController: true })
                return false;
            bool tapAnimating = false;
            foreach (var a in wsiAnimations)
                if (a && a.animating) { tapAnimating = true; break; }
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

    // ---- floor-grid cursors -----------------------------------------------------------------

    void StartCursorRoutines()
    {
        constamtUpdateHandles.Add(Routines.Run(ConstantLerpIn(), "Gameplay"));
        constamtUpdateHandles.Add(Routines.Run(ConstantLerpOut(), "Gameplay"));
    }

    void StopCursorRoutines()
    {
        foreach (var h in constamtUpdateHandles) Routines.Kill(h);
        constamtUpdateHandles.Clear();
    }

    /// <summary>Fades the previous cursor out and the other one in at <paramref name="pos"/>.</summary>
    public void SetGridPosition(Vector3 pos)
    {
        ResetLevelGridAll();
        if (_useOne)
        {
            WriteFloor(GridPosX, -pos.X);
            WriteFloor(GridPosZ, -pos.Z);
            _lerpInOneTimer = 0f;
            _currentLerpOneInStart = _currentOneAlpha;
        }
        else
        {
            WriteFloor(Grid2PosX, -pos.X);
            WriteFloor(Grid2PosZ, -pos.Z);
            _lerpInTwoTimer = 0f;
            _currentLerpTwoInStart = _currentTwoAlpha;
        }
        _useOne = !_useOne;
    }

    /// <summary>Fades out every visible cursor.</summary>
    public void ResetLevelGridAll()
    {
        if (_currentOneAlpha > 0f)
        {
            _currentLerpOutOneStart = _currentOneAlpha;
            _lerpInOneTimer = FadeStopped;
            _lerpOutOneTimer = 0f;
        }
        if (_currentTwoAlpha > 0f)
        {
            _currentLerpOutTwoStart = _currentTwoAlpha;
            _lerpInTwoTimer = FadeStopped;
            _lerpOutTwoTimer = 0f;
        }
    }

    System.Collections.IEnumerator ConstantLerpIn()
    {
        _lerpInOneTimer = _lerpInTwoTimer = FadeStopped;
        while (true)
        {
            if (!this || !gameObject) yield break;
            if (_lerpInOneTimer <= CursorFade)
            {
                _lerpInOneTimer += Time.deltaTime;
                _currentOneAlpha = Mathx.Lerp(_currentLerpOneInStart, 1f, _lerpInOneTimer / CursorFade);
                WriteFloor(GridAlpha, _currentOneAlpha);
            }
            if (_lerpInTwoTimer <= CursorFade)
            {
                _lerpInTwoTimer += Time.deltaTime;
                _currentTwoAlpha = Mathx.Lerp(_currentLerpTwoInStart, 1f, _lerpInTwoTimer / CursorFade);
                WriteFloor(Grid2Alpha, _currentTwoAlpha);
            }
            yield return null;
        }
    }

    System.Collections.IEnumerator ConstantLerpOut()
    {
        _lerpOutOneTimer = _lerpOutTwoTimer = FadeStopped;
        while (true)
        {
            if (!this || !gameObject) yield break;
            if (_lerpOutOneTimer <= CursorFade)
            {
                _lerpOutOneTimer += Time.deltaTime;
                _currentOneAlpha = Mathx.Lerp(_currentLerpOutOneStart, 0f, _lerpOutOneTimer / CursorFade);
                WriteFloor(GridAlpha, _currentOneAlpha);
            }
            if (_lerpOutTwoTimer <= CursorFade)
            {
                _lerpOutTwoTimer += Time.deltaTime;
                _currentTwoAlpha = Mathx.Lerp(_currentLerpOutTwoStart, 0f, _lerpOutTwoTimer / CursorFade);
                WriteFloor(Grid2Alpha, _currentTwoAlpha);
            }
            yield return null;
        }
    }

    void WriteFloor(string property, float value)
    {
        foreach (var m in _floorMaterials) m?.SetFloat(property, value);
    }
}
