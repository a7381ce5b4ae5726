using Corvella.GamePlay;
using Ostrevane.SurfaceSystem;

namespace Corvella.GamePlay.Lazers;

/// <summary>
/// A stack of parallel beams across a gap, thinning out as its turn counter nears the deactivation turn: full with
/// three turns to go, then about a third off, then two thirds, and off at zero. Every change records an undo step
/// that restores the exact beams and test. All beams are cast as one batch in each physics step; while the test is
/// on every beam kills, shown or not, so a gap is never a random safe spot. Scene events switch the whole wall
/// with <see cref="EnableGrid"/> and <see cref="DisableGrid"/>.
/// </summary>
public class LazerWall : LaserBase
{
    /// <summary>Every layer but 2, 14 and 25.</summary>
    public const int WallMask = unchecked((int)0xFDFFBFFB);

    public Transform? lazerParentTransform;
    public int lazerCount;
    public float lazerHeightOffset = 0.1f;
    public float initialHeightOffset = 0.1f;
    public Material? lazerMaterial;
    public float maxDistance = 3f;
    public float lazerWidth = 0.03f;
    public LineRenderer?[] lazerRenderers = [];
    public Transform?[] lazerTransforms = [];
    public ParticleSystem?[] lazerParticleSystems = [];
    public EngineEvent onWallEnabled = new();
    public EngineEvent onWallDisabled = new();
    public bool updateTransformsPerFrame;
    public bool isLazerWall = true;
    public float lineTransitionDuration = 0.3f;
    public float lineTransitionMinDelay;
    public float lineTransitionMaxDelay = 0.2f;
    public EventWorldTurnBehaviour? eventWorldTurnBehaviour;

    [NonSerialized] public RaycastHit[] raycastHits = [];
    [NonSerialized] public Vector3[] positions = [];
    [NonSerialized] public readonly List<bool> animating = new();
    [NonSerialized] RoutineHandle _switching;
    [NonSerialized] readonly List<RoutineHandle> _lines = new();

    int Count => lazerTransforms.Length;

    protected override void Awake()
    {
        if (lazerParentTransform && lazerCount > 0 && lazerCount != lazerParentTransform!.childCount) ReconstructGrid();
        ReadBeams();
        if (!eventWorldTurnBehaviour) eventWorldTurnBehaviour = GetComponent<EventWorldTurnBehaviour>();
        eventWorldTurnBehaviour?.onWorldTurnEventIDX.AddListener(OnCounter);
        if (lazerParentTransform) direction = lazerParentTransform!.right;
    }

    protected override void Start()
    {
        if (lazerParentTransform) direction = lazerParentTransform!.right;
        RefreshPositions();
        base.Start();
    }

    protected override void OnDestroy()
    {
        eventWorldTurnBehaviour.OrNull()?.onWorldTurnEventIDX.RemoveListener(OnCounter);
        Routines.Kill(_switching);
        KillLines();
        base.OnDestroy();
    }

    void OnCounter(int _) => UpdateActiveLasers();

    /// <summary>A beam counts as on while its renderer is enabled.</summary>
    public bool IsOn(int i) => lazerRenderers[i] is { } r && r && r.enabled;

    void SetOn(int i, bool on)
    {
        if (lazerRenderers[i] is { } r && r) r.enabled = on;
    }

    int TurnsLeft => eventWorldTurnBehaviour.OrNull()?.GetTurnsToDeactivation ?? 3;

    // ---- countdown ----------------------------------------------------------------------------

    /// <summary>
    /// Applies the countdown for the counter's turns to deactivation and records an undo step that restores the
    /// beams and test as they were. A raise during a rewind applies and records nothing: the wall's own undo step
    /// has already put back the exact state.
    /// </summary>
    public void UpdateActiveLasers()
    {
        if (!isLazerWall || Count == 0) return;
        var rewind = RewindStack.Instance;
        if (rewind is { isRewinding: true }) return;

        var before = new bool[Count];
        for (int i = 0; i < Count; i++) before[i] = IsOn(i);
        bool testBefore = checkPhysics;

        switch (TurnsLeft)
        {
            case 3:
                checkPhysics = true;
                for (int i = 0; i < Count; i++) SetOn(i, true);
                break;
            case 2:
            {
                checkPhysics = true;
                int draws = Math.Max(1, (Count + 2) / 3);
                var drawn = new HashSet<int>();
                for (int d = 0; d < draws; d++)
                    if (GetRandomActiveLazerIdx() is var idx and >= 0) drawn.Add(idx);
                for (int i = 0; i < Count; i++)
                {
                    if (drawn.Contains(i))
                    {
                        Burst(i);
                        SetOn(i, false);
                    }
                    else SetOn(i, true);
                }
                break;
            }
            case 1:
            {
                checkPhysics = true;
                int off = 0;
                for (int i = 0; i < Count; i++) if (!IsOn(i)) off++;
                for (int d = Math.Max(1, off); d > 0; d--)
                {
                    int idx = GetRandomActiveLazerIdx();
                    if (idx < 0) continue;
                    Burst(idx);
                    SetOn(idx, false);
                }
                break;
            }
            case 0:
                checkPhysics = false;
                for (int i = 0; i < Count; i++)
                {
                    if (!IsOn(i)) continue;
                    Burst(i);
                    SetOn(i, false);
                }
                break;
            default:
                checkPhysics = true;
                for (int i = 0; i < Count; i++) SetOn(i, true);
                break;
        }

        rewind?.AddActionToStack(gameObject, (_, done, _) =>
        {
            Restore(before, testBefore);
            done.Invoke();
        }, false);
    }

    void Restore(bool[] beams, bool test)
    {
        if (!this) return;
        for (int i = 0; i < Count && i < beams.Length; i++)
        {
            if (beams[i] && !IsOn(i)) ReverseParticleSystem(i);
            SetOn(i, beams[i]);
        }
        checkPhysics = test;
    }

    /// <summary>A beam that is on, drawn uniformly among beams 1 to n − 1 (the first beam is never drawn); −1 when none is on.</summary>
    public int GetRandomActiveLazerIdx()
    {
        var lit = new List<int>();
        for (int i = 1; i < Count; i++) if (IsOn(i)) lit.Add(i);
        return lit.Count == 0 ? -1 : lit[RandomRange.Range(0, lit.Count)];
    }

    void Burst(int i)
    {
        if (i < lazerParticleSystems.Length && lazerParticleSystems[i] is { } ps && ps)
        {
            if (!ps.gameObject.activeSelf) ps.gameObject.SetActive(true);
            ps.Play();
        }
    }

    /// <summary>Plays a beam's switch-off burst backwards.</summary>
    public void ReverseParticleSystem(int idx)
    {
        if (idx < 0 || idx >= lazerParticleSystems.Length || lazerParticleSystems[idx] is not { } ps || !ps) return;
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Clear();
        Routines.Run(Reverse(ps));
    }

    static IEnumerator Reverse(ParticleSystem ps)
    {
        float d = ps.main.duration;
        while (d > 0f)
        {
            if (!ps) yield break;
            if (!ps.gameObject.activeSelf) ps.gameObject.SetActive(true);
            ps.Simulate(d);
            yield return null;
            d -= Time.deltaTime;
        }
        if (ps) ps.Clear();
    }

    // ---- switching the whole wall -------------------------------------------------------------

    /// <summary>Switches the wall on: beams grow from zero width; the test follows the countdown once they have grown.</summary>
    public void EnableGrid()
    {
        Routines.Kill(_switching);
        _switching = Routines.Run(Enabling());
    }

    /// <summary>Switches the wall off at once (it kills nothing from here) and shrinks its beams.</summary>
    public void DisableGrid()
    {
        Routines.Kill(_switching);
        _switching = Routines.Run(Disabling());
    }

    IEnumerator Enabling()
    {
        onWallEnabled.Invoke();
        if (lazerParentTransform) lazerParentTransform!.gameObject.SetActive(true);
        KillLines();
        animating.Clear();
        UpdateActiveLasers();
        enabled = true;
        for (int i = 0; i < Count; i++)
        {
            lazerTransforms[i]?.gameObject.SetActive(true);
            animating.Add(true);
            _lines.Add(Routines.Run(Widen(i, 0f, lazerWidth, false)));
        }
        while (animating.Contains(true))
        {
            yield return null;
            if (!this) yield break;
        }
        checkPhysics = !isLazerWall || TurnsLeft != 0;
    }

    IEnumerator Disabling()
    {
        onWallDisabled.Invoke();
        KillLines();
        animating.Clear();
        checkPhysics = false;
        enabled = false;
        for (int i = 0; i < Count; i++)
        {
            animating.Add(true);
            _lines.Add(Routines.Run(Widen(i, lazerWidth, 0f, true)));
        }
        while (animating.Contains(true))
        {
            yield return null;
            if (!this) yield break;
        }
    }

    /// <summary>The width animation of one beam, after a random delay.</summary>
    public IEnumerator GrowLine(int i) => Widen(i, 0f, lazerWidth, false);
    public IEnumerator ShrinkLine(int i) => Widen(i, lazerWidth, 0f, true);

    IEnumerator Widen(int i, float from, float to, bool stopEffect)
    {
        yield return Wait.Seconds(RandomRange.Range(lineTransitionMinDelay, lineTransitionMaxDelay));
        float elapsed = 0f;
        while (true)
        {
            if (!this) yield break;
            float w = Mathx.Lerp(from, to, lineTransitionDuration > 0f ? Mathx.Clamp(elapsed / lineTransitionDuration, 0f, 1f) : 1f);
            if (lazerRenderers[i] is { } r && r) r.startWidth = r.endWidth = w;
            if (elapsed >= lineTransitionDuration) break;
            yield return null;
            elapsed += Time.deltaTime;
        }
        if (stopEffect && lazerTransforms[i] is { } t && t) ParticleSystemSurfaceSystem.Instance?.DisablePrevious(t.gameObject);
        if (i < animating.Count) animating[i] = false;
    }

    void KillLines()
    {
        foreach (var h in _lines) Routines.Kill(h);
        _lines.Clear();
    }

    // ---- hit test -----------------------------------------------------------------------------

    public override void CheckPhysics()
    {
        if (!enabled) return;
        if (updateTransformsPerFrame) RefreshPositions();
        var surfaces = ParticleSystemSurfaceSystem.Instance;
        for (int i = 0; i < Count; i++)
            raycastHits[i] = Physics.Raycast(positions[i], direction, out var hit, maxDistance, WallMask) ? hit : default;
        for (int i = 0; i < Count; i++)
        {
            var beam = lazerTransforms[i];
            var hit = raycastHits[i];
            if (hit.collider is { } struck)
            {
                if (beam) surfaces?.ValidateObject(hit, beam!.gameObject);
                SetEnd(i, positions[i] + direction * hit.distance);
                KillIfCat(struck);
            }
            else
            {
                SetEnd(i, positions[i] + direction * maxDistance);
                if (beam) surfaces?.DisablePrevious(beam!.gameObject);
            }
        }
    }

    void SetEnd(int i, Vector3 world)
    {
        if (lazerRenderers[i] is not { } line || !line) return;
        if (line.positionCount < 2) line.positionCount = 2;
        line.SetPosition(1, line.useWorldSpace ? world : line.transform.InverseTransformPoint(world));
    }

    void RefreshPositions()
    {
        for (int i = 0; i < Count; i++) positions[i] = lazerTransforms[i] is { } t && t ? t.position : Vector3.Zero;
    }

    // ---- layout -------------------------------------------------------------------------------

    void ReadBeams()
    {
        var parent = lazerParentTransform;
        int n = parent ? parent!.childCount : 0;
        lazerTransforms = new Transform?[n];
        lazerRenderers = new LineRenderer?[n];
        lazerParticleSystems = new ParticleSystem?[n];
        for (int i = 0; i < n; i++)
        {
            var t = parent!.GetChild(i);
            lazerTransforms[i] = t;
            lazerRenderers[i] = t.GetComponent<LineRenderer>();
            lazerParticleSystems[i] = t.GetComponentInChildren<ParticleSystem>(true);
        }
        positions = new Vector3[n];
        raycastHits = new RaycastHit[n];
        RefreshPositions();
    }

    /// <summary>Lays out <see cref="lazerCount"/> beams named "Lazer" up the parent, each a two-point local line of <see cref="maxDistance"/>.</summary>
    public void ReconstructGrid()
    {
        if (lazerParentTransform is not { } parent || !parent) return;
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var old = parent.GetChild(i);
            old.SetParent(null, false);
            Destroy(old.gameObject);
        }
        for (int i = 0; i < lazerCount; i++)
        {
            var beam = new GameObject("Lazer");
            beam.layer = parent.gameObject.layer;
            beam.transform.SetParent(parent, false);
            beam.transform.localPosition = Vector3.UnitY * (initialHeightOffset + i * lazerHeightOffset);
            var line = beam.AddComponent<LineRenderer>();
            line.useWorldSpace = false;
            line.positionCount = 2;
            line.SetPosition(0, Vector3.Zero);
            line.SetPosition(1, Vector3.UnitX * maxDistance);
            line.startWidth = line.endWidth = lazerWidth;
            if (lazerMaterial) line.sharedMaterial = lazerMaterial;
        }
        CleanUp();
    }

    /// <summary>Drops children that are not beams and reads the beams again.</summary>
    public void CleanUp()
    {
        if (lazerParentTransform is not { } parent || !parent) return;
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var c = parent.GetChild(i);
            if (c.GetComponent<LineRenderer>() is null)
            {
                c.SetParent(null, false);
                Destroy(c.gameObject);
            }
        }
        ReadBeams();
    }
}
