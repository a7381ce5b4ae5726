namespace Ostrevane;

/// <summary>A placeholder clip of the collectable cut-scenes: it reads its weight and changes nothing.</summary>
public class CollectableCoreDescriptionCascadeBehaviour : PlayableBehaviour { }
