namespace Ostrevane.UI;

/// <summary>One view of the act title card (one per orientation): the act's background, number and name.</summary>
public class ChapterInformation : ScriptBehaviour
{
    public Image? backgroundImage;
    public Text? actNumberText;
    public Text? actNameText;
    public AnimateCanvasGroupOnEnable? fadeGroup;
    [NonSerialized] bool loading;
    [NonSerialized] Sprite? _background;

    public bool Loading => loading;
    public AnimateCanvasGroupOnEnable? FadeGroup => fadeGroup;

    /// <summary>Fills the view for act <paramref name="actNumber"/> and calls <paramref name="onReady"/> once its picture is in.</summary>
    public void Set(int actNumber, Action? onReady)
    {
        if (fadeGroup.Alive() && fadeGroup.canvasGroup.Alive()) fadeGroup.canvasGroup.alpha = 0f;
        loading = true;
        // on the scheduler: the view waits switched off until it is filled
        Routines.Run(Fill(actNumber, onReady));
    }

    IEnumerator Fill(int actNumber, Action? onReady)
    {
        var request = Resources.LoadAsync<Sprite>($"Backgrounds/Act_{actNumber}");
        while (!request.isDone) yield return null;
        _background = request.asset as Sprite;
        if (_background is null) Log.Warning($"ChapterInformation: no background \"Backgrounds/Act_{actNumber}\"");
        if (backgroundImage.Alive()) backgroundImage.sprite = _background;
        var (number, name) = SplitTitle(LocalizationManager.Instance?.GetLocalizedValue("Menu", "ActTitle" + actNumber, "DEFAULT") ?? "DEFAULT");
        if (actNumberText.Alive()) actNumberText.text = number;
        if (actNameText.Alive()) actNameText.text = name;
        loading = false;
        if (this) onReady?.Invoke();
    }

    /// <summary>
    /// "Act 2: On Patrol" gives ("Act 2", "On Patrol"). A title without ": " (the table not ready, a key missing)
    /// shows whole on the number line and leaves the name empty.
    /// </summary>
    public static (string number, string name) SplitTitle(string title)
    {
        var parts = title.Replace(": ", "%").Split('%');
        return (parts[0], parts.Length > 1 ? parts[1] : "");
    }

    public void Unset()
    {
        if (_background is null) return;
        if (backgroundImage.Alive() && backgroundImage.sprite == _background) backgroundImage.sprite = null;
        _background = null;
    }

    protected override void OnDestroy() => Unset();
}
