/// <summary>
/// One step of a stored solution: the card to play, and for a card of two actions the one the guide highlights;
/// or, without a card, a change to make in the world, named by its key (the key also steers a psychic card's target).
/// </summary>
/// <remarks>Content may write a step as its card alone.</remarks>
[Serializable, ShortForm(nameof(cardDefinition))]
public class SolutionDefinition
{
    public CardDefinition? cardDefinition;
    public int indexForChoice;
    public InWorldSolutionKey? inWorldSolutionKey;
}
