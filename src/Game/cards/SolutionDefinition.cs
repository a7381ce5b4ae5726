/// <summary>One step of a stored solution: the card to play, and for a card of two actions the one the guide highlights.</summary>
/// <remarks>Content may write a step as its card alone.</remarks>
[Serializable, ShortForm(nameof(cardDefinition))]
public class SolutionDefinition
{
    public CardDefinition? cardDefinition;
    public int indexForChoice;
}
