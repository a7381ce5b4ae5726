namespace Mindpaw.Engine.Timeline;

/// <summary>The kind of scene object a track drives (a game object or a component type); unset: none.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class TrackBindingTypeAttribute(Type type) : Attribute
{
    public Type type { get; } = type;
}
