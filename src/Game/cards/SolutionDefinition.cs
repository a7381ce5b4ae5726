/// <summary>One step of a stored solution: the card to play, and for a card of two actions the one the guide highlights.</summary>
[Serializable]
public class SolutionDefinition
{
    public CardDefinition? cardDefinition;
    public int indexForChoice;
}
