namespace Corvella.Collectable;

/// <summary>The collectable pick-up reaction of a tappable object; here only its type, which the world taps test for.</summary>
public class CollecableBehaviour : WorldSpaceInteraction { }
