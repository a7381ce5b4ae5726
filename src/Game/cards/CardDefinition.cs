namespace Corvella.CardSystem;

/// <summary>Data asset of one card.</summary>
public class CardDefinition : DataAsset
{
    /// <summary>The card's actions; a card with two lets the player choose.</summary>
    public Ostrevane.ActionBase?[] actions = [];
}
