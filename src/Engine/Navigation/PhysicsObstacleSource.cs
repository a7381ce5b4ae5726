using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>The scene's solid colliders as obstacles and floor, through the physics queries (triggers never block).</summary>
public sealed class PhysicsObstacleSource : INavigationObstacleSource
{
    public void BeginScan() { }
    public void EndScan() { }

    public bool IsBlocked(Vector3 center, Vector3 halfExtents, LayerMask layers) =>
        Physics.CheckBox(center, halfExtents, Quaternion.Identity, layers, QueryTriggerInteraction.Ignore);

    public bool HasGround(Vector3 from, float distance, LayerMask layers) =>
        Physics.Raycast(from, -Vector3.UnitY, distance, layers, QueryTriggerInteraction.Ignore);
}
