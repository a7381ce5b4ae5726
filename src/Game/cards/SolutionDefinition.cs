/// <summary>
/// One step of a stored solution: the card to play (none for a world step), for a card of two actions the highlight
/// index the guide gives it (the card takes the play on the other action, 1 − <see cref="indexForChoice"/>), and the
/// key of a world step or of a psychic card's target.
/// </summary>
/// <remarks>Content may write a step as its card alone.</remarks>
[Serializable, ShortForm(nameof(cardDefinition))]
public class SolutionDefinition
{
    public CardDefinition? cardDefinition;
    public int indexForChoice;
    public InWorldSolutionKey? inWorldSolutionKey;
}
