namespace Ostrevane;

/// <summary>A reaction of a tappable object; its <see cref="WSIObject"/> calls <see cref="Trigger"/> when tapped.</summary>
public abstract class WorldSpaceInteraction : ScriptBehaviour
{
    public virtual void Trigger() { }
}
