namespace Ostrevane;

/// <summary>Timeline clip of <see cref="SpawnCardsBehaviour"/>.</summary>
public sealed class SpawnCardsClip : ClipAsset<SpawnCardsBehaviour> { }
