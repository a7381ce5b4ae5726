/// <summary>A blending cut-scene clip of the <see cref="TMPTextSwitcherTrack"/>.</summary>
public sealed class TMPTextSwitcherClip : ClipAsset<TMPTextSwitcherBehaviour> { }
