namespace Ostrevane;

/// <summary>How the cat died; picks the death pose, sound and effect.</summary>
public enum EDeathType
{
    Default = 0,
    FloorShock = 1,
    Lazer = 2,
    RunOverFront = 3,
    RunOverLeft = 4,
    RunOverRight = 5,
    RunOverBack = 6,
    Fire = 7,
    Debris = 8,
}
