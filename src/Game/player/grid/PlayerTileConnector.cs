namespace Corvella;

/// <summary>
/// A path marker left on the floor after a walk: fades in where it is placed, and fades out and destroys
/// itself when the level exit asks. <see cref="AnyAnimating"/> counts the fades still running; a fade that is
/// stopped, or whose marker goes, stops counting with it.
/// </summary>
public class PlayerTileConnector : ScriptBehaviour
{
    const string Alpha = "_Alpha";

    /// <summary>Every started marker.</summary>
    public static readonly List<PlayerTileConnector> activeIndicators = new();
    static readonly List<RoutineHandle> _runningFades = new();
    static bool _hookedLevelLoads;

    static PlayerTileConnector() => EngineSystems.OnReset(nameof(PlayerTileConnector), () =>
    {
        activeIndicators.Clear();
        _runningFades.Clear();
        _hookedLevelLoads = false;
    });

    public Renderer? _renderer;
    /// <summary>The fade's shape; its last key time is the fade's length.</summary>
    public AnimationCurve _alphaCurve = AnimationCurve.Linear(0f, 0f, 0.3f, 1f);
    [NonSerialized] Material? _material;
    [NonSerialized] RoutineHandle _handle;
    [NonSerialized] Transform? _transform;
    [NonSerialized] readonly List<RoutineHandle> _myFades = new();

    /// <summary>Fades started and not yet completed.</summary>
    public static int animating
    {
        get
        {
            _runningFades.RemoveAll(h => !h.IsRunning);
            return _runningFades.Count;
        }
    }

    public static bool AnyAnimating => animating > 0;

    protected override void Awake()
    {
        if (!_hookedLevelLoads)
        {
            _hookedLevelLoads = true;
            SceneManager.sceneLoaded += OnLevelLoaded;
        }
        if (!_renderer) _renderer = GetComponentInChildren<Renderer>();
        _material = _renderer.OrNull()?.material;
        _material?.SetFloat(Alpha, 0f);
        _transform = transform;
    }

    protected override void OnEnable() => _handle = StartFade(0f, 1f, null);

    protected override void Start()
    {
        activeIndicators.Add(this);
        var p = _transform!.position;
        float floor = LevelManager.Instance?.GetFloorHeight() ?? -1000f;
        var cat = Player.Instance;
        if (cat is not null && (cat.transform.position.Y > floor + 1f || floor < -50f)) p.Y = cat.transform.position.Y;
        else if (floor >= -50f) p.Y = floor;
        _transform.position = p;
    }

    RoutineHandle StartFade(float start, float end, Action? onAnimationComplete)
    {
        var h = Routines.Run(Animate(start, end, onAnimationComplete));
        if (h.IsRunning)
        {
            _runningFades.Add(h);
            _myFades.Add(h);
        }
        return h;
    }

    System.Collections.IEnumerator Animate(float start, float end, Action? onAnimationComplete)
    {
        float length = _alphaCurve.LastKeyTime;
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);
        if (length > 0f)
        {
            yield return Tween.Steps(length, v => _material?.SetFloat(Alpha, Mathx.Clamp(start + (end - start) * v, lo, hi)), _alphaCurve);
            yield return null;
        }
        onAnimationComplete?.Invoke();
    }

    /// <summary>Stops a running fade, fades out and destroys the marker.</summary>
    public void HideToDestroy()
    {
        Routines.Kill(_handle);
        _handle = StartFade(1f, 0f, () => Destroy(gameObject));
    }

    /// <summary>Fades out and destroys every started marker.</summary>
    public static void DestroyIndicatorsPretty()
    {
        foreach (var c in activeIndicators.ToArray())
            if (c) c.HideToDestroy();
    }

    protected override void OnDestroy()
    {
        activeIndicators.Remove(this);
        foreach (var h in _myFades) Routines.Kill(h);
        _myFades.Clear();
    }

    static void OnLevelLoaded(Scene scene, LoadSceneMode mode)
    {
        activeIndicators.RemoveAll(c => !c);
        _runningFades.RemoveAll(h => !h.IsRunning);
    }
}
