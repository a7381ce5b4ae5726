namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="WaitForCollectableViewerStateBehaviour"/>.</summary>
public sealed class WaitForCollectableViewerStateClip : ClipAsset<WaitForCollectableViewerStateBehaviour> { }
