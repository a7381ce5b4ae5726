/*
 * Lays child panels out one screen width apart and shifts the whole row so that the current one
 * sits at offset zero. Start collects the panels and takes the duration from the curve; the move
 * methods and SetTarget change the index and call UpdatePositions. That starts one Slide routine
 * per panel, with the handles kept in slides so the next change can stop them.
 */
namespace Corvella;

/// <summary>Slides its child panels so the panel <see cref="current"/> fills the screen; K and L step it.</summary>
public class ParallaxBackgroundPositioner : ScriptBehaviour
{
    /// <summary>
    /// This default is flat at 1, so panels land on the first step; a curve rising from 0 to 1
    /// gives a visible slide.
    /// </summary>
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0f, 1f, 0.2f, 1f);
    [NonSerialized] public List<RectTransform> transforms = new();
    public int current;
    public float duration = 1f;
    [NonSerialized] readonly List<RoutineHandle> slides = new();

    protected override void Start()
    {
        duration = animationCurve.LastKeyTime;
        transforms.Clear();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).GetComponent<RectTransform>() is { } rt) transforms.Add(rt);
        UpdatePositions();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.K)) MoveLeft();
        if (Input.GetKeyDown(KeyCode.L)) MoveRight();
    }

    public void MoveLeft()
    {
        if (current - 1 < 0) return;
        current--;
        UpdatePositions();
    }

    public void MoveRight()
    {
        if (current + 1 > transforms.Count - 1) return;
        current++;
        UpdatePositions();
    }

    /// <summary>
    /// Unlike the two step methods this does no range check, so callers must pass an index from 0
    /// to transforms.Count - 1.
    /// </summary>
    public void SetTarget(int index)
    {
        current = index;
        UpdatePositions();
    }

    void UpdatePositions()
    {
        // Old slides are stopped first, or two routines would write the same panel. With width
        // 1920 and current 1, panels 0, 1 and 2 go to x = 1920, 0 and -1920.
        foreach (var h in slides) StopRoutine(h);
        slides.Clear();
        for (int i = 0; i < transforms.Count; i++)
            slides.Add(StartRoutine(Slide(transforms[i], new Vector2(Screen.width * (current - i), 0f))));
    }

    IEnumerator Slide(RectTransform rt, Vector2 end)
    {
        var start = rt.anchoredPosition;
        for (float t = 0f; ; t += Time.deltaTime)
        {
            if (!rt.Alive()) yield break;
            float k = duration > 0f ? Mathx.Clamp01(animationCurve.Evaluate(t)) : 1f;
            rt.anchoredPosition = start + (end - start) * k;
            // Testing after the write lets the frame that reaches the duration still set its
            // position.
            if (t >= duration) yield break;
            yield return null;
        }
    }
}
