namespace Ostrevane;

/// <summary>A card and the hand slot to put it in.</summary>
public struct CardDef
{
    public CardDefinition? card;
    public int handIndex;
}
