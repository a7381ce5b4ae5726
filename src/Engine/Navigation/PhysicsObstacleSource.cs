using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>
/// The scene's colliders as obstacles and floor. Until the physics queries are in the engine, each enabled,
/// non-trigger collider of an active object counts as an axis-aligned box around its transform, one unit
/// scaled by the transform's world scale. This is the only place navigation touches colliders.
/// </summary>
public sealed class PhysicsObstacleSource : INavigationObstacleSource
{
    // colliders gathered for the scan in progress, by layer mask
    readonly Dictionary<int, List<(Vector3 min, Vector3 max)>> _scan = new();
    int _depth;

    public void BeginScan()
    {
        if (_depth++ == 0) _scan.Clear();
    }

    public void EndScan()
    {
        if (_depth > 0 && --_depth == 0) _scan.Clear();
    }

    public bool IsBlocked(Vector3 center, Vector3 halfExtents, LayerMask layers)
    {
        foreach (var (min, max) in Boxes(layers))
            if (center.X + halfExtents.X > min.X && center.X - halfExtents.X < max.X &&
                center.Y + halfExtents.Y > min.Y && center.Y - halfExtents.Y < max.Y &&
                center.Z + halfExtents.Z > min.Z && center.Z - halfExtents.Z < max.Z) return true;
        return false;
    }

    public bool HasGround(Vector3 from, float distance, LayerMask layers)
    {
        foreach (var (min, max) in Boxes(layers))
            if (from.X >= min.X && from.X <= max.X && from.Z >= min.Z && from.Z <= max.Z && max.Y <= from.Y && max.Y >= from.Y - distance) return true;
        return false;
    }

    List<(Vector3 min, Vector3 max)> Boxes(LayerMask layers)
    {
        if (_depth > 0 && _scan.TryGetValue(layers.value, out var cached)) return cached;
        var list = new List<(Vector3, Vector3)>();
        foreach (var c in World.FindAll<Collider>(false))
        {
            if (!c.enabled || c.isTrigger || !layers.Contains(c.gameObject.layer)) continue;
            var half = Vector3.Abs(c.transform.lossyScale) * 0.5f;
            var p = c.transform.position;
            list.Add((p - half, p + half));
        }
        if (_depth > 0) _scan[layers.value] = list;
        return list;
    }
}
