namespace Ostrevane;

/// <summary>What a tap on a <see cref="WSIObject"/> does: fire its reactions, nothing (dragged instead) or a power turn.</summary>
public enum WSIObjectType
{
    General = 0,
    Kinetic = 1,
    Power = 2,
}
