namespace Ostrevane;

/// <summary>Flashes the outline of the card in a hand slot, once the clip's weight first passes one half.</summary>
public sealed class HighlightCardBehaviour : PlayableBehaviour
{
    public int cardIndexToHighlight;
    bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight <= 0.5f) return;
        eventFired = true;
        var cards = CardManager.Instance?.Cards;
        if (cards is null || cardIndexToHighlight < 0 || cardIndexToHighlight >= cards.Count || !cards[cardIndexToHighlight]) return;
        cards[cardIndexToHighlight].FlashCardHighlight();
    }
}
