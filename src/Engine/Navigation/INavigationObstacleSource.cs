using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>What a grid graph asks the world when it scans: is a node's space taken, and is there floor under it.</summary>
public interface INavigationObstacleSource
{
    /// <summary>True when a non-trigger collider on <paramref name="layers"/> overlaps the axis-aligned box.</summary>
    bool IsBlocked(Vector3 center, Vector3 halfExtents, LayerMask layers);

    /// <summary>True when a non-trigger collider on <paramref name="layers"/> lies straight below <paramref name="from"/> within <paramref name="distance"/>.</summary>
    bool HasGround(Vector3 from, float distance, LayerMask layers);

    /// <summary>Around a scan of one or more graphs: a source may gather the scene once instead of per question.</summary>
    void BeginScan() { }
    void EndScan() { }
}
