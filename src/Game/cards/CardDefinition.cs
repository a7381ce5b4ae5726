namespace Corvella.CardSystem;

/// <summary>Data asset of one card.</summary>
public class CardDefinition : DataAsset
{
}
