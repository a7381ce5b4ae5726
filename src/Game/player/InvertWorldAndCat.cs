namespace Ostrevane;

/// <summary>
/// On a recognised swipe, turns the world upside down along a curve: the rig's camera mirrors through the floor
/// (or the rig rolls half a turn) while the cat rolls over and moves two units to the floor's other face.
/// </summary>
public class InvertWorldAndCat : ScriptBehaviour
{
    public enum EMODE { FlipCamera = 0, RotateCamera = 1 }

    [NonSerialized] public SwipeGestureRecogniser? recogniser;
    public AnimationCurve inversionCurve = AnimationCurve.EaseInOut(0f, 0f, 1.5f, 1f);
    public bool invert;
    public EMODE mode = EMODE.FlipCamera;

    protected override void Awake()
    {
        recogniser = GetComponent<SwipeGestureRecogniser>();
        recogniser?.onGestureRecognised.AddListener(OnGestureValid);
    }

    public void OnGestureValid()
    {
        Routines.Run(mode == EMODE.RotateCamera ? MoveCameraRotate() : MoveCameraFlip());
        Routines.Run(MovePlayer());
    }

    /// <summary>Runs <paramref name="apply"/> with the curve's progress each frame until its last key's time.</summary>
    IEnumerator OverCurve(Action<float> apply)
    {
        float duration = inversionCurve.LastKeyTime, time = 0f;
        while (true)
        {
            time += Time.deltaTime;
            apply(inversionCurve.Evaluate(MathF.Min(time, duration)));
            if (time >= duration) yield break;
            yield return null;
        }
    }

    public IEnumerator MoveCameraFlip()
    {
        var rig = CameraController.Instance;
        var cam = rig is null ? null : rig.GetComponentInChildren<Camera>();
        if (cam is null) yield break;
        var t = cam.transform;
        var p = t.position;
        var e = t.eulerAngles;
        var end = new Vector3(p.X, -p.Y, p.Z);
        var from = Quat.Euler(e);
        var to = Quat.Euler(-e.X, e.Y, e.Z);
        yield return OverCurve(k =>
        {
            t.position = p + (end - p) * Mathx.Clamp01(k);
            t.rotation = Quat.Lerp(from, to, k);
        });
    }

    public IEnumerator MoveCameraRotate()
    {
        if (CameraController.Instance is not { } rig) yield break;
        var t = rig.transform;
        var e = t.eulerAngles;
        // the half turn passes through the far side: the roll is interpolated by angle, not by quaternion
        var from = Quat.Euler(e);
        var to = Quat.Euler(e.X + (invert ? -180f : 180f), e.Y, e.Z);
        var mid = Quat.Euler(e.X + (invert ? -90f : 90f), e.Y, e.Z);
        yield return OverCurve(k =>
        {
            k = Mathx.Clamp01(k);
            t.rotation = k < 0.5f ? Quat.Lerp(from, mid, k * 2f) : Quat.Lerp(mid, to, k * 2f - 1f);
        });
    }

    public IEnumerator MovePlayer()
    {
        if (Player.Instance is not { } cat) yield break;
        cat.DisableHighlight();
        var t = cat.transform;
        var q = t.localPosition;
        var e = t.localEulerAngles;
        var end = new Vector3(q.X, invert ? q.Y + 2f : q.Y - 2f, q.Z);
        var from = Quat.Euler(e);
        var to = Quat.Euler(e.X, e.Y, e.Z + 180f);
        var mid = Quat.Euler(e.X, e.Y, e.Z + 90f);
        yield return OverCurve(k =>
        {
            t.localPosition = q + (end - q) * Mathx.Clamp01(k);
            k = Mathx.Clamp01(k);
            t.localRotation = k < 0.5f ? Quat.Lerp(from, mid, k * 2f) : Quat.Lerp(mid, to, k * 2f - 1f);
        });
        if (!cat) yield break;
        cat.UpdateHighlightPosition();
        cat.EnableHighlight();
    }
}
