namespace Ostrevane;

/// <summary>Raised with the tile chosen on the targeting grid.</summary>
public sealed class ChosingGridChosenEvent : EngineEvent<InteractionGridTile>
{
}
