namespace Corvella.CardSystem;

/// <summary>A card object in the hand.</summary>
public class Card : ScriptBehaviour
{
    public CardDefinition? cardDefinition;
}
