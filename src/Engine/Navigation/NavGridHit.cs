using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>Result of <see cref="NavGrid.SamplePosition"/>.</summary>
public struct NavGridHit
{
    public bool hit;
    /// <summary>The walkable cell's centre.</summary>
    public Vector3 position;
    public float distance;
}
