namespace Corvella;

// Preview, outline, shine, the guide's highlight and the greyscale of a locked hand. Each look runs one fade at a
// time: a new fade replaces the running one and starts from where the look stands.
public partial class Card
{
    [NonSerialized] RoutineHandle _outlineLook, _shineLook, _highlightLook, _greyscaleLook;

    bool HasOutline => highlightMaterialInsatnce is not null;

    /// <summary>Shows this card's preview: the cat's grid, a psychic or utility action's own preview and the outline.</summary>
    public void SetCardPreview()
    {
        Player.Instance?.SetGridPreview(this);
        if (cardDefinition is { cardType: ECardType.Attack or ECardType.Utility, actions.Length: > 0 } d) d.actions[0]?.PreviewAction();
        if (!isShowingHighlightPreview && HasOutline) StartLook(ref _outlineLook, LerpOutlineHighlight(true, false));
    }

    /// <summary>Withdraws the preview; an unsuccessful psychic play also withdraws its action's preview.</summary>
    public void HideCardPreview(bool hidePlayerGridPreview, bool executionSuccessful)
    {
        if (cardDefinition is { cardType: ECardType.Attack, actions.Length: > 0 } d && !executionSuccessful) d.actions[0]?.CancelPreviewAction();
        if (hidePlayerGridPreview) Player.Instance?.HideCardPreview();
        if (isShowingHighlightPreview && HasOutline && this && gameObject.activeInHierarchy) StartLook(ref _outlineLook, LerpOutlineHighlight(false, false));
    }

    /// <summary>Fades the outline in or out at one full fade per <see cref="highlightMaterialLerpTime"/>; with <paramref name="instantReverse"/> it then fades back.</summary>
    public System.Collections.IEnumerator LerpOutlineHighlight(bool show, bool instantReverse)
    {
        yield return OutlineFade(show);
        if (instantReverse) yield return OutlineFade(!show);
    }

    System.Collections.IEnumerator OutlineFade(bool show)
    {
        isShowingHighlightPreview = show;
        if (show) StartLook(ref _shineLook, ShineRoutine());
        else
        {
            Routines.Kill(_shineLook);
            foreach (var m in selectionMaterials) m.SetFloat(SelectionSlide, 0f);
        }
        float to = show ? 1f : 0f, from = highlightMaterialInsatnce?.GetFloat(Switch) ?? 1f - to;
        yield return Tween.Steps(highlightMaterialLerpTime * MathF.Abs(to - from),
            k => highlightMaterialInsatnce?.SetFloat(Switch, k >= 1f ? to : from + (to - from) * k));
    }

    /// <summary>Fades the outline in and out once (the cut-scene's hint).</summary>
    public void FlashCardHighlight()
    {
        if (HasOutline) StartLook(ref _outlineLook, LerpOutlineHighlight(true, true));
    }

    System.Collections.IEnumerator ShineRoutine()
    {
        yield return Wait.Seconds(RandomRange.Range(glossDelayMin, glossDelayMax));
        yield return Tween.Steps(glossHighlightCurve.LastKeyTime, v =>
        {
            foreach (var m in selectionMaterials) m.SetFloat(SelectionSlide, v);
        }, glossHighlightCurve);
    }

    /// <summary>The guide's highlight: a one-action card (−1) glows fully; a choice card's glow follows the guided side.</summary>
    public void HighlightCard(int choiceIdx)
    {
        highlightIndex = choiceIdx;
        if (choiceIdx < 0) StartLook(ref _highlightLook, FadeHighlight(1f));
    }

    public void DeHighlightCard()
    {
        highlightIndex = -1;
        if (this && gameObject.activeInHierarchy) StartLook(ref _highlightLook, FadeHighlight(0f));
    }

    System.Collections.IEnumerator FadeHighlight(float target) => FadeEach(highlightMaterials, Highlight, target, highlightTime);

    /// <summary>Fades the card to grey (locked) or to full colour over 0.25 s, starting next frame.</summary>
    public void LerpGreyscaleMaterials(bool isLocked) => StartLook(ref _greyscaleLook, GreyscaleRoutine(isLocked));

    System.Collections.IEnumerator GreyscaleRoutine(bool isLocked)
    {
        yield return null;
        yield return FadeEach(greyscaleMats.ToArray(), RemoveColor, isLocked ? 1f : 0f, 0.25f);
    }

    /// <summary>Fades a property of each material from its own value to <paramref name="target"/>.</summary>
    static System.Collections.IEnumerator FadeEach(IReadOnlyList<Material> materials, string property, float target, float duration)
    {
        var start = materials.Select(m => m.GetFloat(property)).ToArray();
        return Tween.Steps(duration, k =>
        {
            for (int i = 0; i < materials.Count; i++) materials[i].SetFloat(property, k >= 1f ? target : start[i] + (target - start[i]) * k);
        });
    }

    // Looks run on the scheduler; a card that is already gone simply writes to its own materials.
    static void StartLook(ref RoutineHandle running, System.Collections.IEnumerator routine)
    {
        Routines.Kill(running);
        running = Routines.Run(routine);
    }
}
