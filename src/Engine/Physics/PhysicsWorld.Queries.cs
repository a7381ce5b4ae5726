/*
 * Answers ray, sweep and overlap questions against the registered colliders. Each query first
 * calls Sync so that shapes match their transforms, then asks the grid for candidates under a new
 * stamp, filters them with Accept and settles them with an exact ShapeMath test. RaycastAll and
 * Sweep return the shared _hitScratch, and Overlap returns _queryScratch, which Sweep also
 * overwrites. A caller must therefore finish with a result, or copy it, before the next query.
 * None of this is fit for use from several threads at once.
 */
using System.Numerics;

namespace Mindpaw.Engine;

internal static partial class PhysicsWorld
{
    static readonly List<Collider> _queryScratch = new();
    static readonly List<(Collider collider, ShapeHit hit)> _hitScratch = new();

    /// <summary>
    /// The mask holds one bit per layer: a collider on layer 3 passes only if the mask contains 1
    /// &lt;&lt; 3 = 8.
    /// </summary>
    static bool Accept(Collider c, int mask, bool hitTriggers) =>
        c._valid && !c._destroyed && c._gameObject is { } go && (mask & (1 << go.layer)) != 0 && (hitTriggers || !c._isTrigger);

    /// <summary>Nearer first; equal distances by instance id.</summary>
    static bool Before(in ShapeHit h, Collider c, in ShapeHit best, Collider? bestCollider) =>
        bestCollider is null || h.Distance < best.Distance || (h.Distance == best.Distance && c.InstanceId < bestCollider.InstanceId);

    /// <summary>
    /// Passed to the grid by ref, so the best hit found during the walk is still here when the grid
    /// returns.
    /// </summary>
    struct FirstRay : BroadPhase.IRayVisitor
    {
        public Vector3 Origin, Dir;
        public float Max;
        public int Mask;
        public bool Triggers;
        public Collider? Best;
        public ShapeHit Hit;
        /// <summary>
        /// Shrinks to the nearest hit so far, so later shape tests need not look beyond it.
        /// </summary>
        public readonly float Reach => Best is null ? Max : Hit.Distance;

        public void Visit(Collider c)
        {
            if (!Accept(c, Mask, Triggers)) return;
            if (ShapeMath.Ray(c._shape, Origin, Dir, Reach, out var h) && Before(h, c, Hit, Best)) { Best = c; Hit = h; }
        }
    }

    /// <summary>
    /// Reach stays at the full distance because a near hit must not hide the ones behind it.
    /// </summary>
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
        // On a miss the collider is null and the hit is left at its default, so callers must check
        // the return value first.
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
        if (!Grid.Bounds(out var gmin, out var gmax)) return _hitScratch;
        shape.GetAabb(out var min, out var max);
        // only the stretch of the cast that passes over placed colliders matters
        var ext = (max - min) * 0.5f;
        // Growing the grid's box by the shape's half size lets the sweep be clipped as a ray from
        // its centre. With the grid spanning 10 to 20 on X, a half size of 1 and a cast along +X
        // from 0, the stretch is 9 to 21.
        if (!Clip(shape.Center, dir, gmin - ext, gmax + ext, out float from, out float to)) return _hitScratch;
        to = MathF.Min(to, maxDistance);
        if (from > to) return _hitScratch;

        Collider? best = null;
        ShapeHit bestHit = default;
        // One stamp covers the whole cast. With all set, hits are added without a duplicate check,
        // so this relies on the grid giving out a collider once per stamp even when it spans
        // several pieces.
        int stamp = NextStamp();
        // walk the cast in short pieces, nearest first, so a first-hit cast stops early
        const float piece = 2f * BroadPhase.CellSize;
        for (float s0 = from; ; s0 += piece)
        {
            float s1 = MathF.Min(to, s0 + piece);
            Vector3 a = dir * s0, b = dir * s1;
            Grid.Query(Vector3.Min(min + a, min + b), Vector3.Max(max + a, max + b), stamp, _queryScratch, Colliders);
            foreach (var c in _queryScratch)
            {
                if (!Accept(c, mask, triggers)) continue;
                // Tests the full cast length, not just this piece, so a hit may lie beyond s1.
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
            // A first hit is final only within the stretch already walked. With s1 at 13, a hit at
            // 14 keeps the loop going, since the next piece may hold a collider hit at 13.5.
            if (s1 >= to || (!all && best is not null && bestHit.Distance <= s1)) break;
        }
        if (!all)
        {
            if (best is not null) _hitScratch.Add((best, bestHit));
        }
        else SortHits();
        return _hitScratch;
    }

    /// <summary>The stretch [from, to] of a ray inside a box.</summary>
    static bool Clip(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float from, out float to)
    {
        // Starting at 0 discards whatever part of the line lies behind the origin.
        from = 0f; to = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z, hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // Parallel to this pair of faces: the origin is either between them for the whole ray
            // or never, and dividing by di would be meaningless.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            // Entry and exit distances for this axis, swapped when the ray runs towards the lower
            // face; the result is the overlap of the three ranges.
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            from = MathF.Max(from, t1);
            to = MathF.Min(to, t2);
            if (from > to) return false;
        }
        return true;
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
            // Matches are packed to the front in place; keep never passes i, so no unread
            // candidate is overwritten.
            _queryScratch[keep++] = c;
            // This stops at the first match in grid order, which need not be the nearest or the
            // lowest id.
            if (firstOnly) break;
        }
        _queryScratch.RemoveRange(keep, _queryScratch.Count - keep);
        _queryScratch.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        return _queryScratch;
    }

    /// <summary>
    /// List.Sort is not stable, so the id tie-break is what keeps equal distances in a repeatable
    /// order.
    /// </summary>
    static void SortHits() => _hitScratch.Sort(static (x, y) =>
    {
        int d = x.hit.Distance.CompareTo(y.hit.Distance);
        return d != 0 ? d : x.collider.InstanceId.CompareTo(y.collider.InstanceId);
    });
}
