namespace Corvella.CardSystem;

/// <summary>A card object in the hand.</summary>
public class Card : ScriptBehaviour
{
    public CardDefinition? cardDefinition;
    /// <summary>Index of the action a play runs; the preview sets it to 0.</summary>
    public int chosenAction = -1;
    /// <summary>A dud card is never played.</summary>
    public bool isDudCard;
}
