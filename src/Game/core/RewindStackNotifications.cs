/*
 * Start measures the prompt one frame in, takes its laid-out place as the shown position and parks
 * it at a hidden one. Toast runs a routine that moves it between the two by the curve's value, and
 * TryToast gates that on the rewind count. Measuring must come first, since it sets both positions
 * and the duration.
 */
namespace Corvella;

/// <summary>A prompt that slides in along its curve (in unscaled time, so also while paused) to suggest a rewind.</summary>
public class RewindStackNotifications : ScriptBehaviour
{
    public RectTransform? toastNotification;
    public AnimationCurve toastCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public Vector2 toastSize;
    [NonSerialized] public Vector2 toastOffscreenPos;
    [NonSerialized] public Vector2 toastOnScreenPos;
    /// <summary>
    /// Time of the curve's last key, 1 for the default curve; while still 0, a toast ends on its
    /// first check without moving anything.
    /// </summary>
    [NonSerialized] public float toastDuration;
    [NonSerialized] public float toastTimer;
    [NonSerialized] public bool isToasting;

    public bool IsToasting => isToasting;

    protected override void Start() => StartRoutine(Measure());

    IEnumerator Measure()
    {
        yield return null;
        if (toastNotification is not { } rect) yield break;
        toastSize = rect.sizeDelta;
        toastOnScreenPos = rect.anchoredPosition;
        // Only Y differs: a height of 80 hides the prompt at Y 81.
        toastOffscreenPos = new Vector2(toastOnScreenPos.X, toastSize.Y + 1f);
        rect.anchoredPosition = toastOffscreenPos;
        toastDuration = toastCurve.LastKeyTime;
    }

    public void Toast() => Routines.Run(ToastUpdate());

    /// <summary>Shows the prompt only while no rewind has been used in this level.</summary>
    public void TryToast(out bool success)
    {
        // With no RewindStack instance the pattern also fails to match, so this is true; a count
        // of 1 gives false.
        success = RewindStack.Instance is not { RewindsUsedInLevel: > 0 };
        if (success) Toast();
    }

    IEnumerator ToastUpdate()
    {
        isToasting = true;
        toastTimer = 0f;
        while (true)
        {
            if (toastTimer >= toastDuration)
            {
                isToasting = false;
                yield break;
            }
            toastTimer += Time.unscaledDeltaTime;
            // The timer has already advanced, so the last step samples at or past the final key
            // and the prompt rests at that value: 0 hidden, 1 shown.
            if (toastNotification.Alive())
                toastNotification.anchoredPosition = toastOffscreenPos + (toastOnScreenPos - toastOffscreenPos) * Mathx.Clamp01(toastCurve.Evaluate(toastTimer));
            yield return null;
        }
    }
}
