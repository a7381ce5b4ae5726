namespace Ostrevane;

/// <summary>Timeline clip of <see cref="SetGameUIAndCardVisibilityStateBehaviour"/>.</summary>
public sealed class SetGameUIAndCardVisibilityStateClip : ClipAsset<SetGameUIAndCardVisibilityStateBehaviour> { }
