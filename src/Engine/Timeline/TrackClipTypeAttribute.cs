namespace Mindpaw.Engine.Timeline;

/// <summary>A clip type a track accepts (repeat the attribute for several); a track without one accepts any clip.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class TrackClipTypeAttribute(Type clipType) : Attribute
{
    public Type clipType { get; } = clipType;
}
