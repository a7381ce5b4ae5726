namespace Corvella.CardSystem;

// Controller selection of cards and the hand's side of the screen.
public partial class CardManager
{
    bool InHand(int slot) => slot >= 0 && slot < cards.Count;

    void Raise(int slot)
    {
        if (InHand(slot) && cards[slot]) Routines.Run(inputManager.ToggleToPreviewLocation(cards[slot].transform, slot, true));
    }

    void Lower(int slot)
    {
        if (InHand(slot) && cards[slot]) Routines.Run(inputManager.ToggleToPreviewLocation(cards[slot].transform, slot, false));
    }

    /// <summary>Selects the next card to the right, wrapping; with the guide active, only the guided card.</summary>
    public void CardRight() => StepSelection(+1);

    /// <summary>Selects the next card to the left, wrapping; with the guide active, only the guided card.</summary>
    public void CardLeft() => StepSelection(-1);

    void StepSelection(int dir)
    {
        if (psycCard || locked || Dealing || cards.Count == 0) return;
        int old = currentcard;
        int Next(int c) => dir > 0 ? (c < cards.Count - 1 ? c + 1 : 0) : (c > 0 ? c - 1 : cards.Count - 1);
        if (!GameGuide.IsActive) currentcard = Next(currentcard);
        else
        {
            var guided = GameGuide.GetCurrentCard();
            if (guided is null) return;
            if (!InHand(currentcard)) currentcard = 0;
            int begin = currentcard;
            while (!ReferenceEquals(cards[currentcard], guided))
            {
                currentcard = Next(currentcard);
                if (currentcard == begin)
                {
                    Lower(old);
                    return;
                }
            }
        }
        Lower(old);
        Raise(currentcard);
    }

    /// <summary>Drops the selection; while a psychic card waits it is cancelled instead and the selection stays.</summary>
    public void DeSelectCard()
    {
        if (psycCard)
        {
            CancelPsycCard();
            return;
        }
        Lower(currentcard);
        currentcard = -1;
    }

    /// <summary>Plays the selected card (the same request as a release), then drops the selection.</summary>
    public void ExecuteCurrentCard()
    {
        if (locked || Dealing) return;
        // while the guide shows a step only its card can be played
        bool refused = GameGuide.IsActive && InHand(currentcard) && !ReferenceEquals(cards[currentcard], GameGuide.GetCurrentCard());
        if (InHand(currentcard) && !refused) inputManager.TryExecuteCard(cardTransforms[currentcard], currentcard);
        currentcard = -1;
    }

    /// <summary>Selects and raises <paramref name="card"/>, lowering the previous selection.</summary>
    public void OverridePreviewCard(Corvella.Card card)
    {
        Lower(currentcard);
        currentcard = cards.IndexOf(card);
        if (currentcard >= 0) Raise(currentcard);
    }

    /// <summary>Moves the hand to a side of the screen: hidden, the current layout's slot order reversed, shown again 2.5 s later.</summary>
    public void FlipHandMode(int value)
    {
        SetCardVisibility(false);
        cardSpawnHelper?.ToggleHandMode(value);
        CacheScaleTransforms();
        Invoke(nameof(WaitForHandFlipReshow), 2.5f);
    }

    public void WaitForHandFlipReshow() => SetCardVisibility(true);
}
