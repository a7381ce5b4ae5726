/*
 * Awake finds the text and camera, Start records the scales for the highlight, and LateUpdate
 * turns the label while billbord is set. The effects run as routines that share the text, its
 * colour and the background sprite. A reveal takes the text present when it begins, so SetText has
 * to come before BeginCascade. The reveal resizes the background as letters appear and can hand
 * over to the fade, which then destroys the label.
 */
namespace Ostrevane;

/// <summary>
/// A label in the level: a text with a sprite background sized to it, turned about the vertical towards the
/// camera, with a scale-pulse highlight, a letter-by-letter reveal and a fade-out.
/// </summary>
public class WorldSpaceUI : ScriptBehaviour
{
    public const string NewLineMarker = "[NL]";

    [NonSerialized] public WorldText? text;
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float scaleFactor = 2f;
    public float highlightDurastion = 1.5f;
    public float highlightWait = 0.5f;
    /// <summary>
    /// Both scales are zero until Start has run, so a highlight needs Start first.
    /// </summary>
    [NonSerialized] public Vector3 originalScale;
    [NonSerialized] public Vector3 newScale;
    public Transform? transformToScaleOnHighlight;
    public bool billbord = true;
    public Vector2 textMeshBackgroundPadding = new(10f, 10f);
    public float boundsSmudgeFactor = 5f;
    public float additionalSmudge = 1f;
    public bool centerBackground = true;
    /// <summary>
    /// Seconds per letter, so a higher value makes the reveal slower.
    /// </summary>
    public float textCascadeSpeed = 0.1f;
    [NonSerialized] public CameraController? cc;
    [NonSerialized] public Camera? targetCam;

    protected override void Awake()
    {
        text = GetComponent<WorldText>();
        cc = CameraController.Instance;
        // Inactive cameras under the rig count too; FaceCamera falls back to the main camera when
        // none is found or it has been destroyed.
        targetCam = cc.OrNull()?.GetComponentInChildren<Camera>(true);
    }

    protected override void Start()
    {
        if (transformToScaleOnHighlight.Alive()) originalScale = transformToScaleOnHighlight.localScale;
        newScale = originalScale * scaleFactor;
    }

    /// <summary>
    /// Looked up under the text at each ask, inactive children included; null when the text is
    /// gone.
    /// </summary>
    SpriteRenderer? Background => text.OrNull()?.GetComponentInChildren<SpriteRenderer>(true);

    protected override void LateUpdate()
    {
        if (billbord) FaceCamera();
    }

    /// <summary>Turns about the vertical only, so the text reads from the camera.</summary>
    public void FaceCamera()
    {
        var cam = targetCam.OrNull() ?? Camera.main;
        if (cam is null) return;
        var dir = cam.transform.position - transform.position;
        if (dir.LengthSquared() < 1e-8f) return;
        // The look rotation points forward at the camera; the half turn points it away, so the
        // text is not seen from behind.
        var q = Quat.LookRotation(Vector3.Normalize(dir), transform.up) * Quat.AngleAxis(180f, Vector3.UnitY);
        // Dropping X and Z and normalising leaves only the turn about the vertical, so a camera
        // above or below does not tilt the label.
        q.X = 0f;
        q.Z = 0f;
        if (q.LengthSquared() < 1e-8f) return;
        transform.rotation = Quaternion.Normalize(q);
    }

    public void SetText(string value, bool highlight)
    {
        // Null shows as empty text. The background keeps its size here, because only the reveal
        // resizes it.
        if (text.Alive()) text.text = (value ?? "").Replace(NewLineMarker, "\n", StringComparison.Ordinal);
        if (highlight) HighlightTextChange();
    }

    public void SetTextColor(Color color)
    {
        if (text.Alive()) text.color = color;
    }

    public void HighlightTextChange() => StartRoutine(Pulse());

    /// <summary>
    /// With the default values a pulse lasts about 1.5 + 0.5 + 1.5 = 3.5 seconds.
    /// </summary>
    System.Collections.IEnumerator Pulse()
    {
        if (!transformToScaleOnHighlight.Alive()) yield break;
        yield return ScaleBetween(originalScale, newScale);
        yield return Wait.Seconds(highlightWait);
        yield return ScaleBetween(newScale, originalScale);
    }

    System.Collections.IEnumerator ScaleBetween(Vector3 from, Vector3 to)
    {
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            // Clamping makes the last step evaluate the curve at exactly 1; a duration of 0 or
            // less gets there on the first step.
            float k = highlightDurastion > 0f ? Mathx.Clamp01(t / highlightDurastion) : 1f;
            if (transformToScaleOnHighlight.Alive())
                transformToScaleOnHighlight.localScale = Vector3.Lerp(from, to, scaleCurve.Evaluate(k));
            if (k >= 1f) yield break;
            yield return null;
        }
    }

    public void BeginCascade(bool fadeOut, float delay, float fadeOutDuration) => StartRoutine(Cascade(fadeOut, delay, fadeOutDuration));

    System.Collections.IEnumerator Cascade(bool fadeOut, float delay, float fadeOutDuration)
    {
        // Kept for the whole reveal: text set while it runs is overwritten by the next step.
        string full = text.OrNull()?.text ?? "";
        int n = full.Length;
        float total = textCascadeSpeed * n, timer = 0f;
        // Empty text gives a total of 0 and skips the loop, which also keeps Clamp from getting a
        // maximum of 0 below its minimum of 1.
        while (timer < total)
        {
            timer += Time.deltaTime;
            // With 12 letters at 0.1 the total is 1.2 seconds; at 0.45 seconds 4.5 rounds up to 5
            // letters. The upper limit covers a last frame that overshoots the total.
            int shown = Math.Clamp((int)MathF.Ceiling(n * timer / total), 1, n);
            if (text.Alive()) text.text = full[..shown];
            SizeBackground();
            yield return null;
        }
        if (text.Alive()) text.text = full;
        SizeBackground();
        if (fadeOut) FadeOut(delay, fadeOutDuration, true);
    }

    void SizeBackground()
    {
        if (!text.Alive() || Background is not { } bg) return;
        var size = text.bounds.size;
        // The smudge factors scale the text's size but not the padding: a 2 by 1 text with the
        // default values gives 10 + 1 * 2 * 5 = 20 wide and 1 * 5 * 1 + 10 = 15 high.
        bg.size = new Vector2(textMeshBackgroundPadding.X + additionalSmudge * size.X * boundsSmudgeFactor,
            size.Y * boundsSmudgeFactor * additionalSmudge + textMeshBackgroundPadding.Y);
        if (!centerBackground) return;
        bg.transform.position = text.bounds.center;
        // A small shift along its own forward takes the sprite out of the plane of the letters.
        bg.transform.position += bg.transform.forward * 0.05f;
    }

    public void FadeOut(float delay, float fadeOutDuration, bool autoDestroy) => StartRoutine(Fade(delay, fadeOutDuration, autoDestroy));

    System.Collections.IEnumerator Fade(float delay, float duration, bool autoDestroy)
    {
        yield return Wait.Seconds(delay);
        // Read after the delay, so a colour set during the delay is the one that fades.
        var textFrom = text.Alive() ? text.color : Color.white;
        var bg = Background;
        var bgFrom = bg.Alive() ? bg.color : Color.white;
        float t = 0f;
        while (true)
        {
            float k = duration > 0f ? Mathx.Clamp01(t / duration) : 1f;
            if (text.Alive()) text.color = Color.Lerp(textFrom, textFrom with { a = 0f }, k);
            if (bg.Alive()) bg.color = Color.Lerp(bgFrom, bgFrom with { a = 0f }, k);
            // Tested after the colours are written, so alpha 0 is reached before the loop ends,
            // even with a duration of 0.
            if (t >= duration) break;
            yield return null;
            t += Time.deltaTime;
        }
        if (autoDestroy) Destroy(gameObject);
    }
}
