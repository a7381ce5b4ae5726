namespace Corvella;

// Preview, outline, shine, the guide's highlight and the greyscale of a locked hand.
public partial class Card
{
    bool HasOutline => highlightMaterialInsatnce is not null;

    /// <summary>Shows this card's preview: the cat's grid, a psychic or utility action's own preview and the outline.</summary>
    public void SetCardPreview()
    {
        Player.Instance?.SetGridPreview(this);
        if (cardDefinition is { cardType: ECardType.Attack or ECardType.Utility, actions.Length: > 0 } d) d.actions[0]?.PreviewAction();
        if (!isShowingHighlightPreview && HasOutline) StartLook(LerpOutlineHighlight(true, false));
    }

    /// <summary>Withdraws the preview; an unsuccessful psychic play also withdraws its action's preview.</summary>
    public void HideCardPreview(bool hidePlayerGridPreview, bool executionSuccessful)
    {
        if (cardDefinition is { cardType: ECardType.Attack, actions.Length: > 0 } d && !executionSuccessful) d.actions[0]?.CancelPreviewAction();
        if (hidePlayerGridPreview) Player.Instance?.HideCardPreview();
        if (isShowingHighlightPreview && HasOutline && this && gameObject.activeInHierarchy) StartLook(LerpOutlineHighlight(false, false));
    }

    /// <summary>Fades the outline in or out over <see cref="highlightMaterialLerpTime"/>; with <paramref name="instantReverse"/> it then fades back.</summary>
    public System.Collections.IEnumerator LerpOutlineHighlight(bool show, bool instantReverse)
    {
        isShowingHighlightPreview = show;
        if (show) StartLook(ShineRoutine());
        else foreach (var m in selectionMaterials) m.SetFloat(SelectionSlide, 0f);
        float from = show ? 0f : 1f, to = show ? 1f : 0f, timer = 0f;
        while (true)
        {
            timer += Time.deltaTime;
            highlightMaterialInsatnce?.SetFloat(Switch, from + (to - from) * MathF.Min(1f, highlightMaterialLerpTime > 0f ? timer / highlightMaterialLerpTime : 1f));
            if (timer >= highlightMaterialLerpTime) break;
            yield return null;
        }
        if (instantReverse) StartLook(LerpOutlineHighlight(!show, false));
    }

    /// <summary>Fades the outline in and out once (the cut-scene's hint).</summary>
    public void FlashCardHighlight()
    {
        if (HasOutline) StartLook(LerpOutlineHighlight(true, true));
    }

    System.Collections.IEnumerator ShineRoutine()
    {
        yield return Wait.Seconds(RandomRange.Range(glossDelayMin, glossDelayMax));
        float d = glossHighlightCurve.LastKeyTime, timer = 0f;
        while (timer < d)
        {
            timer += Time.deltaTime;
            foreach (var m in selectionMaterials) m.SetFloat(SelectionSlide, glossHighlightCurve.Evaluate(timer));
            yield return null;
        }
    }

    /// <summary>The guide's highlight: a one-action card (−1) glows fully; a choice card's glow follows the guided side.</summary>
    public void HighlightCard(int choiceIdx)
    {
        highlightIndex = choiceIdx;
        if (choiceIdx < 0) StartLook(FadeHighlight(1f));
    }

    public void DeHighlightCard()
    {
        highlightIndex = -1;
        if (this && gameObject.activeInHierarchy) StartLook(FadeHighlight(0f));
    }

    System.Collections.IEnumerator FadeHighlight(float target)
    {
        var start = highlightMaterials.Select(m => m.GetFloat(Highlight)).ToArray();
        float timer = 0f;
        while (true)
        {
            timer += Time.deltaTime;
            float k = MathF.Min(1f, highlightTime > 0f ? timer / highlightTime : 1f);
            for (int i = 0; i < highlightMaterials.Count; i++) highlightMaterials[i].SetFloat(Highlight, start[i] + (target - start[i]) * k);
            if (k >= 1f) yield break;
            yield return null;
        }
    }

    /// <summary>Fades the card to grey (locked) or to full colour over 0.25 s, starting next frame.</summary>
    public void LerpGreyscaleMaterials(bool isLocked) => StartLook(GreyscaleRoutine(isLocked));

    System.Collections.IEnumerator GreyscaleRoutine(bool isLocked)
    {
        yield return null;
        var mats = greyscaleMats.ToArray();
        var start = mats.Select(m => m.GetFloat(RemoveColor)).ToArray();
        float target = isLocked ? 1f : 0f, timer = 0f;
        while (true)
        {
            timer += Time.deltaTime;
            float k = MathF.Min(1f, timer / 0.25f);
            for (int i = 0; i < mats.Length; i++) mats[i].SetFloat(RemoveColor, start[i] + (target - start[i]) * k);
            if (k >= 1f) yield break;
            yield return null;
        }
    }

    // Looks run on the scheduler; a card that is already gone simply writes to its own materials.
    static void StartLook(System.Collections.IEnumerator routine) => Routines.Run(routine);
}
