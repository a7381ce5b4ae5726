namespace Ostrevane;

/// <summary>Fades its target in when enabled; <see cref="Disable"/> fades it out and switches it off.</summary>
public class UIFadeGameObject : ScriptBehaviour
{
    public CanvasGroup? canvasGroup;
    public float duration = 1f;
    public GameObject? target;
    [NonSerialized] RoutineHandle fade;

    protected override void Awake()
    {
        if (!canvasGroup) canvasGroup = GetComponent<CanvasGroup>();
        if (!target) target = gameObject;
    }

    protected override void OnEnable()
    {
        if (canvasGroup.Alive()) canvasGroup.alpha = 0f;
        var t = target.OrNull() ?? gameObject;
        if (!t.activeSelf) t.SetActive(true);
        fade = StartRoutine(Fade(0f, 1f, false));
    }

    public void Disable()
    {
        if (!gameObject.activeInHierarchy) return;
        StopRoutine(fade);
        fade = StartRoutine(Fade(1f, 0f, true));
    }

    IEnumerator Fade(float from, float to, bool switchOff)
    {
        if (duration > 0f)
        {
            // a frame at the start value first, then the fade from the next frame's time on
            if (canvasGroup.Alive()) canvasGroup.alpha = from;
            yield return null;
            yield return Tween.Steps(duration, k =>
            {
                if (canvasGroup.Alive()) canvasGroup.alpha = Mathx.Lerp(from, to, k);
            });
        }
        if (canvasGroup.Alive()) canvasGroup.alpha = to;
        if (switchOff) (target.OrNull() ?? gameObject).SetActive(false);
    }
}
