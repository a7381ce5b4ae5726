using System.Numerics;

namespace Mindpaw.Engine;

internal static partial class PhysicsWorld
{
    static readonly List<Collider> _queryScratch = new();
    static readonly List<(Collider collider, ShapeHit hit)> _hitScratch = new();

    static bool Accept(Collider c, int mask, bool hitTriggers) =>
        c._valid && !c._destroyed && c._gameObject is { } go && (mask & (1 << go.layer)) != 0 && (hitTriggers || !c._isTrigger);

    /// <summary>Nearer first; equal distances by instance id.</summary>
    static bool Before(in ShapeHit h, Collider c, in ShapeHit best, Collider? bestCollider) =>
        bestCollider is null || h.Distance < best.Distance || (h.Distance == best.Distance && c.InstanceId < bestCollider.InstanceId);

    struct FirstRay : BroadPhase.IRayVisitor
    {
        public Vector3 Origin, Dir;
        public float Max;
        public int Mask;
        public bool Triggers;
        public Collider? Best;
        public ShapeHit Hit;
        public readonly float Reach => Best is null ? Max : Hit.Distance;

        public void Visit(Collider c)
        {
            if (!Accept(c, Mask, Triggers)) return;
            if (ShapeMath.Ray(c._shape, Origin, Dir, Reach, out var h) && Before(h, c, Hit, Best)) { Best = c; Hit = h; }
        }
    }

    struct AllRay : BroadPhase.IRayVisitor
    {
        public Vector3 Origin, Dir;
        public float Max;
        public int Mask;
        public bool Triggers;
        public readonly float Reach => Max;

        public readonly void Visit(Collider c)
        {
            if (!Accept(c, Mask, Triggers)) return;
            if (ShapeMath.Ray(c._shape, Origin, Dir, Max, out var h)) _hitScratch.Add((c, h));
        }
    }

    internal static bool RaycastFirst(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool triggers, out Collider? collider, out ShapeHit hit)
    {
        Sync();
        var v = new FirstRay { Origin = origin, Dir = dir, Max = maxDistance, Mask = mask, Triggers = triggers };
        Grid.Ray(origin, dir, maxDistance, NextStamp(), ref v);
        collider = v.Best;
        hit = v.Hit;
        return v.Best is not null;
    }

    /// <summary>Every hit along the ray, nearest first, into the scratch list.</summary>
    internal static List<(Collider collider, ShapeHit hit)> RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool triggers)
    {
        Sync();
        _hitScratch.Clear();
        var v = new AllRay { Origin = origin, Dir = dir, Max = maxDistance, Mask = mask, Triggers = triggers };
        Grid.Ray(origin, dir, maxDistance, NextStamp(), ref v);
        SortHits();
        return _hitScratch;
    }

    /// <summary>
    /// Sweeps a shape; with <paramref name="all"/> every hit nearest first (shapes already overlapping at the start
    /// count at distance 0), otherwise only the first hit, skipping shapes it starts inside.
    /// </summary>
    internal static List<(Collider collider, ShapeHit hit)> Sweep(in WorldShape shape, Vector3 dir, float maxDistance, int mask, bool triggers, bool all)
    {
        Sync();
        _hitScratch.Clear();
        shape.GetAabb(out var min, out var max);
        float reach = maxDistance;
        if (Grid.Bounds(out var gmin, out var gmax))
        {
            // nothing lies further than the far corner of everything placed
            var lo = Vector3.Min(gmin, min); var hi = Vector3.Max(gmax, max);
            reach = MathF.Min(maxDistance, (hi - lo).Length());
        }
        else return _hitScratch;
        var end = dir * reach;
        Grid.Query(Vector3.Min(min, min + end), Vector3.Max(max, max + end), NextStamp(), _queryScratch, Colliders);
        Collider? best = null;
        ShapeHit bestHit = default;
        foreach (var c in _queryScratch)
        {
            if (!Accept(c, mask, triggers)) continue;
            if (ShapeMath.Sweep(shape, dir, maxDistance, c._shape, out var h, out bool inside))
            {
                if (all) _hitScratch.Add((c, h));
                else if (Before(h, c, bestHit, best)) { best = c; bestHit = h; }
            }
            else if (inside && all)
            {
                _hitScratch.Add((c, new ShapeHit { Distance = 0f, Normal = -dir, Point = ShapeMath.ClosestPoint(c._shape, shape.Center) }));
            }
        }
        if (!all)
        {
            if (best is not null) _hitScratch.Add((best, bestHit));
        }
        else SortHits();
        return _hitScratch;
    }

    /// <summary>Colliders overlapping the shape, by instance id, into the scratch list.</summary>
    internal static List<Collider> Overlap(in WorldShape shape, int mask, bool triggers, bool firstOnly)
    {
        Sync();
        shape.GetAabb(out var min, out var max);
        Grid.Query(min, max, NextStamp(), _queryScratch, Colliders);
        int keep = 0;
        for (int i = 0; i < _queryScratch.Count; i++)
        {
            var c = _queryScratch[i];
            if (!Accept(c, mask, triggers) || !ShapeMath.Overlaps(c._shape, shape)) continue;
            _queryScratch[keep++] = c;
            if (firstOnly) break;
        }
        _queryScratch.RemoveRange(keep, _queryScratch.Count - keep);
        _queryScratch.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        return _queryScratch;
    }

    static void SortHits() => _hitScratch.Sort(static (x, y) =>
    {
        int d = x.hit.Distance.CompareTo(y.hit.Distance);
        return d != 0 ? d : x.collider.InstanceId.CompareTo(y.collider.InstanceId);
    });
}
