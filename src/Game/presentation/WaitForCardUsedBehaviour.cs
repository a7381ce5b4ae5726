namespace Ostrevane;

/// <summary>Waits until the hand has played <see cref="cardToWaitFor"/>.</summary>
public class WaitForCardUsedBehaviour : WaitableBehaviour
{
    public CardDefinition? cardToWaitFor;

    public override bool waitableCondition =>
        CardManager.Instance is { } hand && hand.UsedCards.Count > 0 && cardToWaitFor is not null && hand.UsedCards.Contains(cardToWaitFor);
}
