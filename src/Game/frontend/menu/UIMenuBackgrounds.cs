namespace Ostrevane.UI;

/// <summary>
/// The full-screen picture of an act behind the menu, on one of two image groups so a change of act cross-fades
/// from one to the other.
/// </summary>
public class UIMenuBackgrounds : ScriptBehaviour
{
    public const string MenuTag = "MENU";

    public CanvasGroup? splashScreenCanvasGroup;
    public CanvasGroup? canvasGroupOne;
    public CanvasGroup? canvasGroupTwo;
    public float duration = 0.5f;
    [NonSerialized] public CanvasGroup? currentCanvasGroup;
    public Image? backgroundOneImage;
    public Image? backgroundTwoImage;
    [NonSerialized] public bool showing1 = true;
    [NonSerialized] public int previousActId = -1;

    protected override void Awake()
    {
        currentCanvasGroup = splashScreenCanvasGroup;
        if (canvasGroupOne) canvasGroupOne!.alpha = 0f;
        if (canvasGroupTwo) canvasGroupTwo!.alpha = 0f;
    }

    /// <summary>The sprite of act panel <paramref name="actID"/> (0 for act 1).</summary>
    static Sprite? Picture(int actID)
    {
        var sprite = Resources.Load<Sprite>($"Backgrounds/Act_{actID + 1}");
        if (sprite is null) Log.Warning($"UIMenuBackgrounds: no background \"Backgrounds/Act_{actID + 1}\"");
        return sprite;
    }

    /// <summary>Shows an act's picture on group one at once.</summary>
    public void ShowPanel(int actID)
    {
        if (backgroundOneImage) backgroundOneImage!.sprite = Picture(actID);
        if (canvasGroupOne) canvasGroupOne!.alpha = 1f;
        showing1 = true;
        previousActId = actID;
        currentCanvasGroup = canvasGroupOne;
    }

    /// <summary>Fades the shown group out and the other one in with the act's picture.</summary>
    public void ShowActBackgroundAsync(int actID)
    {
        Routines.Run(Fade(currentCanvasGroup, 0f), MenuTag);
        var next = showing1 ? canvasGroupTwo : canvasGroupOne;
        var image = showing1 ? backgroundTwoImage : backgroundOneImage;
        showing1 = !showing1;
        if (image) image!.sprite = Picture(actID);
        previousActId = actID;
        currentCanvasGroup = next;
        Routines.Run(Fade(next, 1f), MenuTag);
    }

    public void HideBackgroundAsync() => Routines.Run(Fade(currentCanvasGroup, 0f));

    IEnumerator Fade(CanvasGroup? group, float to)
    {
        if (!group) yield break;
        float from = group!.alpha;
        for (float t = 0f; t < duration; t += Time.unscaledDeltaTime)
        {
            if (!group) yield break;
            group.alpha = Mathx.SmoothStep(from, to, t / duration);
            yield return null;
        }
        if (group) group.alpha = to;
    }
}
