namespace Corvella.GamePlay.Lazers;

/// <summary>A single-beam laser on a child of a static laser robot.</summary>
public class PhysicsLaser : LaserBase
{
}
