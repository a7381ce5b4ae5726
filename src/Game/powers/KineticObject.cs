namespace Corvella.PsyPowers.Kinetic;

/// <summary>
/// A piece of scenery the kinetic power drags along its paths, one path at a time. Its first child is the body
/// the drag jitters. Auto-locking at a path's end hands it to the path's completion handler; otherwise a release
/// snaps it to the nearest whole cell.
/// </summary>
public class KineticObject : ScriptBehaviour
{
    /// <summary>Obstacles that shorten a path: <see cref="KineticLayers.Mask"/>.</summary>
    public const int layerMask = KineticLayers.Mask;

    public KineticObjectPath?[] pathsForObject = [];
    public int currentPath;
    /// <summary>Units per second of the end-of-path glide and the release snap; must be positive.</summary>
    public float pathSnapSpeed = 4f;
    /// <summary>Cells registered with the level as valid and invalid tiles; children of the object, so they move with it.</summary>
    public Transform?[] validXForms = [];
    public Transform?[] invalidXForms = [];
    /// <summary>How far a shortened start or end stays in front of its obstacle.</summary>
    public int startSize = 1, endSize = 1;
    public EngineEvent onBeginInteract = new();
    public EngineEvent onEndInteract = new();
    public EngineEvent onLockObject = new();
    public EngineEvent onUnLockObject = new();
    public AudioEventEmitter? speedEmitter;

    [NonSerialized] public AnimationCurve onInteractBoostCurve = AnimationCurve.Linear(0f, 0f, 0.25f, 1f);
    [NonSerialized] public float onInteractBoostCurveDuration = 0.25f;
    [NonSerialized] public List<Material> boostMaterials = new();
    [NonSerialized] public float boostTimer;
    [NonSerialized] RoutineHandle boostAnimationHandle;
    [NonSerialized] bool _registered;
    [NonSerialized] readonly RaycastHit[] _hits = new RaycastHit[8];

    public KineticObjectPath? CurrentPath => currentPath >= 0 && currentPath < pathsForObject.Length ? pathsForObject[currentPath] : null;
    public bool Interactable => currentPath < pathsForObject.Length && CurrentPath;
    public float PathSnapSpeed => pathSnapSpeed;
    /// <summary>The cells have been handed to the level.</summary>
    public bool Registered => _registered;

    protected override void Start() => StartRoutine(StartUp());

    IEnumerator StartUp()
    {
        foreach (var r in GetComponentsInChildren<Renderer>(false))
        {
            var shared = r.sharedMaterials;
            for (int i = 0; i < shared.Length; i++)
            {
                if (shared[i] is not { } m || !m.HasProperty("_Boost")) continue;
                var own = r.materials;
                if (i < own.Length && own[i] is { } mine) boostMaterials.Add(mine);
                break;
            }
        }
        foreach (var r in GetComponentsInChildren<Renderer>(false))
            if (r.gameObject.name.Contains("HighLight", StringComparison.Ordinal)) r.gameObject.SetActive(false);
        yield return Wait.Frames(3);
        RegisterCells();
        RaycastPath();
    }

    void RegisterCells()
    {
        if (LevelManager.Instance is not { } level) return;
        foreach (var t in validXForms) if (t) level.RegisterValidTransform(t!);
        foreach (var t in invalidXForms) if (t) level.RegisterInvalidTransform(t!);
        level.CachePositions();
        _registered = true;
    }

    /// <summary>Shortens each end of the current path in front of the first obstacle towards it, or restores it.</summary>
    public void RaycastPath()
    {
        if (CurrentPath is not { } path) return;
        path.startPos = ShortenedEnd(path.OriginalStartPos, startSize);
        path.endPos = ShortenedEnd(path.OriginalEndPos, endSize);
    }

    Vector3 ShortenedEnd(Vector3 authored, int size)
    {
        var from = transform.position;
        float d = Vector3.Distance(from, authored);
        if (d <= 0.5f) return authored;
        var u = (authored - from) / d;
        // the nearest obstacle that is not a part of this object, cast at its origin and through its body's middle,
        // so a floor panel meets a block sunk flush with the floor (the block's top lies in the floor's plane)
        float nearest = float.PositiveInfinity;
        Vector3 h = default;
        float bodyLift = GetComponent<Collider>() is { enabled: true } body ? body.bounds.center.Y - from.Y : 0f;
        foreach (float lift in bodyLift == 0f ? [0f] : new[] { 0f, bodyLift })
        {
            int n = Physics.RaycastNonAlloc(from + new Vector3(0f, lift, 0f), u, _hits, d, layerMask);
            for (int i = 0; i < n; i++)
            {
                var hit = _hits[i];
                if (!hit.collider.Alive() || hit.collider.transform.IsChildOf(transform) || hit.distance >= nearest) continue;
                nearest = hit.distance;
                h = hit.point;
            }
        }
        if (float.IsPositiveInfinity(nearest)) return authored;
        return new Vector3(Mathx.Round(h.X - u.X * size), authored.Y, Mathx.Round(h.Z - u.Z * size));
    }

    // ---- holding ---------------------------------------------------------------------------

    public void OnInteract()
    {
        Player.Instance?.psyDragParticle.OrNull()?.Play();
        Routines.Kill(boostAnimationHandle);
        boostAnimationHandle = Routines.Run(BoostUpdate(true));
        onBeginInteract.Invoke();
    }

    public void OnRelease(bool disableBoost)
    {
        onEndInteract.Invoke();
        Routines.Kill(boostAnimationHandle);
        Player.Instance?.psyDragParticle.OrNull()?.Stop();
        boostAnimationHandle = Routines.Run(disableBoost ? DisableBoost() : BoostUpdate(false));
        SetSpeedParameter(0f);
    }

    public void SetSpeedParameter(float speed)
    {
        if (speedEmitter.Alive()) speedEmitter.SetParameter("Kinesis_Object_Speed", speed);
    }

    public void SetBoostCurve(AnimationCurve? curve)
    {
        if (curve is null) return;
        onInteractBoostCurve = curve;
        onInteractBoostCurveDuration = curve.LastKeyTime;
    }

    void SetBoost(string property, float value)
    {
        foreach (var m in boostMaterials) m.SetFloat(property, value);
    }

    public IEnumerator BoostUpdate(bool show)
    {
        if (show)
            while (boostTimer < onInteractBoostCurveDuration)
            {
                boostTimer += Time.deltaTime;
                SetBoost("_Boost", onInteractBoostCurve.Evaluate(boostTimer));
                yield return null;
            }
        else
            while (boostTimer > 0f)
            {
                boostTimer -= Time.deltaTime;
                SetBoost("_Boost", onInteractBoostCurve.Evaluate(boostTimer));
                yield return null;
            }
    }

    /// <summary>The auto-lock's switch-off of the glow, then its undo step.</summary>
    public IEnumerator DisableBoost()
    {
        float b = boostMaterials.Count > 0 ? boostMaterials[0].GetFloat("_Boost") : 0f;
        boostTimer = 0.25f;
        while (boostTimer > 0f)
        {
            boostTimer -= Time.deltaTime;
            float t = Math.Clamp(1f - 4f * boostTimer, 0f, 1f);
            SetBoost("_Boost", Mathx.Lerp(b, 0f, t));
            SetBoost("_On", Mathx.Lerp(1f, 0f, t));
            yield return null;
        }
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            Routines.Kill(boostAnimationHandle);
            boostAnimationHandle = Routines.Run(RevertDisableBoost(done));
        }, false);
    }

    public IEnumerator RevertDisableBoost(OnCompleteAction? done)
    {
        float first = onInteractBoostCurve.length > 0 ? onInteractBoostCurve[0].value : 0f;
        while (boostTimer < 0.25f)
        {
            boostTimer += Time.deltaTime;
            float t = Math.Clamp(4f * boostTimer, 0f, 1f);
            SetBoost("_Boost", Mathx.Lerp(0f, first, t));
            SetBoost("_On", Mathx.Lerp(0f, 1f, t));
            yield return null;
        }
        boostTimer = 0f;
        done?.Invoke();
    }

    // ---- settling --------------------------------------------------------------------------

    /// <summary>Glides to the current path's end (its handler runs, then <paramref name="done"/>) with one undo step.</summary>
    public void LockObject(Action? done)
    {
        CurrentPath?.CompletePathForObject(transform, this, done);
        onLockObject.Invoke();
        RewindStack.Instance?.AddActionToStack(gameObject, (_, oc, _) =>
        {
            onUnLockObject.Invoke();
            oc?.Invoke();
        }, false);
    }

    public void SnapToGrid(Action? done) => StartRoutine(SnapInternal(done));

    /// <summary>The release snap to the nearest whole cell, keeping the height.</summary>
    public IEnumerator SnapInternal(Action? done)
    {
        var start = transform.position;
        var cell = new Vector3(Mathx.Round(start.X), start.Y, Mathx.Round(start.Z));
        float d = Vector3.Distance(start, cell) / pathSnapSpeed;
        if (d > 0f)
            yield return Tween.Steps(d, f => transform.position = Vector3.Lerp(start, cell, f));
        transform.position = cell;
        done?.Invoke();
    }

    /// <summary>The next path becomes current, with the undo step that sets the index back.</summary>
    public void IncrementPath()
    {
        int was = currentPath;
        currentPath++;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            currentPath = was;
            done?.Invoke();
        }, false);
    }
}
