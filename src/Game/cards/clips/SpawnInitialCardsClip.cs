namespace Ostrevane;

/// <summary>Timeline clip of <see cref="SpawnInitialCardsBehaviour"/>.</summary>
public sealed class SpawnInitialCardsClip : ClipAsset<SpawnInitialCardsBehaviour> { }
