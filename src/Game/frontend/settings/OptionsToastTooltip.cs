namespace Ostrevane;

/// <summary>A text line that shows for a few seconds of game time, then switches itself off.</summary>
public class OptionsToastTooltip : ScriptBehaviour
{
    public Text? tooltipText;
    public float duration = 3.5f;
    [NonSerialized] RoutineHandle hide;

    /// <summary>Shows <paramref name="text"/> for <paramref name="overrideDuration"/> seconds, or <see cref="duration"/> when that is 0 or less.</summary>
    public void Toast(string text, float overrideDuration)
    {
        if (tooltipText.Alive()) tooltipText.text = text;
        gameObject.SetActive(true);
        float seconds = overrideDuration > 0f ? overrideDuration : duration;
        // a newer toast keeps its own full time
        Routines.Kill(hide);
        hide = Routines.Run(HideAfter(seconds));
    }

    IEnumerator HideAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (this) gameObject.SetActive(false);
    }
}
