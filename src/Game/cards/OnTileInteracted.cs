namespace Ostrevane;

/// <summary>Raised with a targeting-grid tile that was used.</summary>
public sealed class OnTileInteracted : EngineEvent<InteractionGridTile>
{
}
