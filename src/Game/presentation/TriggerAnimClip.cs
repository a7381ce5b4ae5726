namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="TriggerAnimBehaviour"/>.</summary>
public sealed class TriggerAnimClip : ClipAsset<TriggerAnimBehaviour> { }
