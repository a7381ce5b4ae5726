namespace Ostrevane;

/// <summary>Tap-reaction animation; <see cref="animating"/> is true while it runs.</summary>
public class WSITransformValueAnim : WorldSpaceInteraction
{
    public bool animating;
}
