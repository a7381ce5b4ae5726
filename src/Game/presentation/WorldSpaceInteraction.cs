namespace Ostrevane;

/// <summary>A reaction of a tappable object; its <see cref="WSIObject"/> calls <see cref="Trigger"/> when tapped.</summary>
public abstract class WorldSpaceInteraction : ScriptBehaviour
{
    [NonSerialized] bool _warnedEmpty;

    public virtual void Trigger() { }

    /// <summary>True when <paramref name="length"/> is 0; the first time, a warning names the empty list.</summary>
    protected bool IsEmpty(int length, string what)
    {
        if (length > 0) return false;
        if (!_warnedEmpty) Log.Warning($"{GetType().Name} on {name}: no {what}");
        _warnedEmpty = true;
        return true;
    }
}
