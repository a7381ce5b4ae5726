namespace Ostrevane;

/// <summary>Tap-reaction animation; <see cref="animating"/> is true while it runs.</summary>
public class WSITransformValueAnim : ScriptBehaviour
{
    public bool animating;
}
