namespace Corvella.PsyPowers.Kinetic;

/// <summary>
/// A straight track for a kinetic object, start to end. The ends in play may be shortened in front of obstacles;
/// the authored ends never change. Holds the preview shown while the object is held.
/// </summary>
public class KineticObjectPath : ScriptBehaviour
{
    public Vector3 startPos, endPos;
    [NonSerialized] Vector3 originalStartPos, originalEndPos;
    /// <summary>Read only by the end-of-path glide: off, it starts from the object's position in the path's local frame.</summary>
    public bool useWorldSpace = true;
    /// <summary>Travelled fraction of the authored path at which the object auto-locks; 1 or more never.</summary>
    public float autoLockPercentage = 1f;
    public KineticObjectCompletedBase? kineticObjectComplete;
    public float previewPathOffset = 0.05f;
    public float previewPathStartOffset, previewPathEndOffset;

    [NonSerialized] public List<Renderer> previewRenderers = new();
    [NonSerialized] AnimationCurve? pathPreviewAlphaAnimationCurve, pathPreviewSizeAnimationCurve;
    [NonSerialized] float alphaTimer, sizeTimer;
    [NonSerialized] RoutineHandle alphaHandle, sizeHandle;
    [NonSerialized] bool _woke;

    public Vector3 OriginalStartPos => _woke ? originalStartPos : startPos;
    public Vector3 OriginalEndPos => _woke ? originalEndPos : endPos;

    /// <summary>The largest speed a held object follows the aim at, units per second.</summary>
    public const float PointerMaxSpeed = 35f, ControllerMaxSpeed = 10f;

    protected override void Awake()
    {
        originalStartPos = startPos;
        originalEndPos = endPos;
        _woke = true;
    }

    protected override void Start()
    {
        if (!kineticObjectComplete) kineticObjectComplete = GetComponent<KineticObjectCompletedBase>();
    }

    protected override void OnDestroy()
    {
        if (previewRenderers.Count == 0 || PreviewMaterial is not { } m) return;
        m.SetFloat("_Phy_Pos_X", 0f);
        m.SetFloat("_Phy_Pos_Z", 0f);
        m.SetFloat("_Phy_Alpha", 0f);
        m.SetFloat("_Phy_Size", 1f);
    }

    public void ResetStart() => startPos = OriginalStartPos;
    public void ResetEnd() => endPos = OriginalEndPos;

    /// <summary>The point of the segment nearest <paramref name="p"/>; the start on a path of no length.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 p)
    {
        var d = endPos - startPos;
        float l = d.Length();
        if (!(l > 1e-6f)) return startPos;
        var u = d / l;
        return startPos + u * Math.Clamp(Vector3.Dot(p - startPos, u), 0f, l);
    }

    /// <summary>The fraction of the authored path from its start to the nearest point of the path to <paramref name="p"/>; 0 on an authored path of no length.</summary>
    public float GetCompletionPercentage(Vector3 p)
    {
        float l = Vector3.Distance(OriginalStartPos, OriginalEndPos);
        if (!(l > 1e-6f)) return 0f;
        return Math.Clamp(Vector3.Distance(OriginalStartPos, GetClosestPointOnPath(p)) / l, 0f, 1f);
    }

    /// <summary>The position one drag step towards <paramref name="requested"/> would give, without moving anything.</summary>
    public Vector3 GetWantingPathPosition(KineticObject ko, Transform target, Vector3 requested) =>
        DampedStep(target.position, GetClosestPointOnPath(requested), MaxSpeed);

    /// <summary>One drag step of <paramref name="target"/> towards <paramref name="requested"/> along the path.</summary>
    public void ClampToPath(KineticObject ko, Transform target, Vector3 requested, out KOPathStatus status)
    {
        var q = GetClosestPointOnPath(requested);
        var before = target.position;
        target.position = DampedStep(before, q, MaxSpeed);
        ko.SetSpeedParameter(Time.deltaTime > 0f ? Vector3.Distance(before, target.position) / Time.deltaTime : 0f);
        status = Status(target.position);
    }

    /// <summary>The path status of an object at <paramref name="position"/>.</summary>
    public KOPathStatus Status(Vector3 position)
    {
        float pct = GetCompletionPercentage(position);
        bool locked = autoLockPercentage < 1f && pct >= autoLockPercentage;
        return new KOPathStatus
        {
            autoLock = locked,
            pathComplete = locked,
            percentageComplete = pct,
            pathWasClamped = startPos != OriginalStartPos || endPos != OriginalEndPos,
        };
    }

    static float MaxSpeed => ControllerManager.Instance is { CurrentPrimaryInputMethodIsController: true } ? ControllerMaxSpeed : PointerMaxSpeed;

    /// <summary>One critically damped smoothing step from rest, no faster than <paramref name="maxSpeed"/>, never past the goal.</summary>
    public static Vector3 DampedStep(Vector3 current, Vector3 goal, float maxSpeed)
    {
        float t = Math.Max(0.0001f, Time.smoothDeltaTime);
        float dt = Time.deltaTime;
        float omega = 2f / t;
        float x = omega * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var g = current - goal;
        float maxLen = maxSpeed * t;
        float len = g.Length();
        if (len > maxLen && len > 0f) g *= maxLen / len;
        var q2 = current - g;
        var w = omega * g * dt;
        var result = q2 + (g + w) * k;
        if (Vector3.Dot(goal - current, result - goal) > 0f) return goal;
        return result;
    }

    // ---- end-of-path glide -----------------------------------------------------------------

    /// <summary>Glides <paramref name="target"/> to the path's end, runs the completion handler, then <paramref name="done"/>.</summary>
    public void CompletePathForObject(Transform target, KineticObject ko, Action? done) => Routines.Run(Glide(target, ko, done));

    IEnumerator Glide(Transform target, KineticObject ko, Action? done)
    {
        var p0 = useWorldSpace ? target.position : transform.InverseTransformPoint(target.position);
        float d = Vector3.Distance(p0, endPos) / ko.PathSnapSpeed;
        var end = endPos;
        if (d > 0f)
        {
            yield return Tween.Steps(d, f =>
            {
                if (target) target.position = Vector3.Lerp(p0, end, f);
            });
        }
        else if (target) target.position = end;
        if (kineticObjectComplete.Alive() && ko) kineticObjectComplete.Complete(ko);
        done?.Invoke();
    }

    // ---- preview ---------------------------------------------------------------------------

    Material? PreviewMaterial => previewRenderers.Count > 0 && previewRenderers[0] ? previewRenderers[0].sharedMaterial : null;

    /// <summary>Builds the caps and the bar from the manipulator's templates, hidden.</summary>
    public void BuildPreview(PathPreview? preview)
    {
        if (preview is null) return;
        pathPreviewAlphaAnimationCurve = preview.pathPreviewAlphaCurve;
        pathPreviewSizeAnimationCurve = preview.pathPreviewSizeCurve;
        if (previewRenderers.Count > 0) return;
        var s = OriginalStartPos;
        var e = OriginalEndPos;
        var dir = e - s;
        float len = dir.Length();
        var u = len > 1e-6f ? dir / len : Vector3.UnitZ;
        var up = new Vector3(0f, previewPathOffset, 0f);
        var rot = Quat.LookRotation(u, Vector3.UnitY);
        Material? shared = null;
        void Add(GameObject? template, Vector3 at, Vector3 scale)
        {
            if (!template.Alive()) return;
            var go = Instantiate(template, at, rot, transform);
            go.transform.localScale = Vector3.Multiply(go.transform.localScale, scale);
            foreach (var r in go.GetComponentsInChildren<Renderer>(true))
            {
                shared ??= r.sharedMaterial is { } m ? new Material(m) : null;
                if (shared is not null) r.sharedMaterial = shared;
                r.enabled = false;
                previewRenderers.Add(r);
            }
        }
        Add(preview.endCap, s + up + u * previewPathStartOffset, Vector3.One);
        Add(preview.endCap, e + up - u * previewPathEndOffset, Vector3.One);
        Add(preview.bar, (s + e) * 0.5f + up, new Vector3(1f, 1f, Math.Max(len, 0.01f)));
    }

    /// <summary>Fades and grows the preview in; <paramref name="grabPoint"/> centres its shader pattern.</summary>
    public void ShowPath(Vector3 grabPoint)
    {
        if (previewRenderers.Count == 0) return;
        foreach (var r in previewRenderers) if (r) r.enabled = true;
        if (PreviewMaterial is { } m)
        {
            m.SetFloat("_Phy_Pos_X", -grabPoint.X);
            m.SetFloat("_Phy_Pos_Z", -grabPoint.Z);
        }
        RunPreview(true);
    }

    public void HidePath()
    {
        if (previewRenderers.Count == 0) return;
        RunPreview(false);
    }

    void RunPreview(bool show)
    {
        Routines.Kill(alphaHandle);
        Routines.Kill(sizeHandle);
        var alpha = pathPreviewAlphaAnimationCurve ?? AnimationCurve.Linear(0f, 0f, 0.25f, 1f);
        var size = pathPreviewSizeAnimationCurve ?? AnimationCurve.Linear(0f, 0f, 0.25f, 1f);
        bool alphaHides = size.LastKeyTime < alpha.LastKeyTime;
        alphaHandle = Routines.Run(Animate(alpha, "_Phy_Alpha", show, true, alphaHides));
        sizeHandle = Routines.Run(Animate(size, "_Phy_Size", show, false, !alphaHides));
    }

    IEnumerator Animate(AnimationCurve curve, string property, bool show, bool isAlpha, bool hidesAtEnd)
    {
        float duration = curve.LastKeyTime;
        float timer = isAlpha ? alphaTimer : sizeTimer;
        while (show ? timer < duration : timer > 0f)
        {
            timer = Math.Clamp(timer + (show ? Time.deltaTime : -Time.deltaTime), 0f, duration);
            if (isAlpha) alphaTimer = timer;
            else sizeTimer = timer;
            PreviewMaterial?.SetFloat(property, curve.Evaluate(timer));
            yield return null;
        }
        if (!show && hidesAtEnd)
            foreach (var r in previewRenderers) if (r) r.enabled = false;
    }
}
