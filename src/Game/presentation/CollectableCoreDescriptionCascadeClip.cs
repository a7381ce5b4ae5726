namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="CollectableCoreDescriptionCascadeBehaviour"/>.</summary>
public sealed class CollectableCoreDescriptionCascadeClip : ClipAsset<CollectableCoreDescriptionCascadeBehaviour> { }
