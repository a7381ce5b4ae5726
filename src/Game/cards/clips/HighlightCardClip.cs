namespace Ostrevane;

/// <summary>Timeline clip of <see cref="HighlightCardBehaviour"/>.</summary>
public sealed class HighlightCardClip : ClipAsset<HighlightCardBehaviour> { }
