/*
 * Computes closest points, penetration depths, ray hits and sweep hits for pairs of WorldShape
 * values, working only from its arguments and keeping no state. Spheres and capsules are handled
 * as a point or segment core plus a radius, so most of their tests measure the cores and then
 * account for the radii, while two boxes are compared by projecting them onto separating axes.
 * Sweep first asks Contact whether the shapes already overlap, then picks a route by shape kind: a
 * ray against a grown target, intervals over time for two boxes, or stepwise advancement. Ray and
 * sweep directions must be unit vectors, because the sphere and capsule formulas assume it.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>Where a ray or a swept shape first touches a shape.</summary>
internal struct ShapeHit
{
    /// <summary>
    /// Measured along the cast direction. For a sweep it is how far the mover's centre travels, not
    /// the gap from that centre to the surface.
    /// </summary>
    public float Distance;
    public Vector3 Point;
    /// <summary>Surface normal of the struck shape, pointing back towards the caster.</summary>
    public Vector3 Normal;
}

/// <summary>Closest points, ray tests and sweeps on <see cref="WorldShape"/>s.</summary>
internal static class ShapeMath
{
    /// <summary>Penetration below this is treated as touching, not overlapping.</summary>
    public const float OverlapSlop = 1e-4f;

    // ---- closest points ---------------------------------------------------------------------

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment shorter than about 1e-6 counts as the point a, which avoids dividing by a
        // length near zero below.
        if (len2 < 1e-12f) return a;
        // Clamping keeps the result between the ends. With a = (0,0,0), b = (4,0,0) and p =
        // (6,1,0) the ratio is 24 / 16 = 1.5, which clamps to 1 and gives b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2 (either may be a point).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        // Point-like segments are sorted out first because a and e are divisors further down.
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return; }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator is a * e times the squared sine of the angle between the
                // segments, so comparing it with eps * a * e tests the angle regardless of length.
                // Parallel segments have no unique closest pair, so s = 0 is taken and t follows
                // from it.
                s = denom > eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves 0..1 it is pinned to that end and s must be solved again for it.
                // For (0,0,0)-(2,0,0) against (1,1,0)-(1,3,0), t comes out as -0.5, becomes 0, and
                // s = 2 / 4 = 0.5, giving (1,0,0) and (1,1,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Measures p along the box axes and clamps each coordinate to the half size. A point inside is
    /// not moved to the surface; it comes back as itself, apart from rounding.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    /// <summary>Distance from segment a-b to a box (0 when they meet), with the closest points.</summary>
    public static float SegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // does the segment pass through the box?
        var la = Local(box, a);
        // Changing to box axes only rotates and shifts, so a fraction t along the local segment
        // marks the same place on the world segment.
        var ld = Local(box, b) - la;
        float t0 = 0f, t1 = 1f;
        bool crosses = true;
        for (int i = 0; i < 3 && crosses; i++)
        {
            float o = Comp(la, i), d = Comp(ld, i), h = box.HalfOn(i);
            if (MathF.Abs(d) < 1e-12f)
            {
                // A segment parallel to this pair of faces never crosses them, so it must already
                // lie between them, and it puts no limit on t.
                if (MathF.Abs(o) > h) crosses = false;
                continue;
            }
            // Fractions at which the segment passes the two faces. With o = -3, d = 4 and h = 1
            // they are 0.5 and 1. The segment meets the box only if the ranges of all three axes
            // share some part of 0..1.
            float u = (-h - o) / d, v = (h - o) / d;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            if (t0 > t1) crosses = false;
        }
        if (crosses)
        {
            // Both points are the place of entry, or a itself when a starts inside. They coincide,
            // so callers can't take a direction from their difference.
            onSegment = onBox = a + (b - a) * t0;
            return 0f;
        }

        // otherwise the closest pair involves an end of the segment or an edge of the box
        onSegment = a; onBox = ClosestOnBox(box, a);
        float best = Vector3.DistanceSquared(a, onBox);
        var pb = ClosestOnBox(box, b);
        float db = Vector3.DistanceSquared(b, pb);
        if (db < best) { best = db; onSegment = b; onBox = pb; }
        // For a point-like segment the end test above is already exact, so the twelve edges are
        // skipped.
        if ((b - a).LengthSquared() > 1e-12f)
        {
            for (int axis = 0; axis < 3; axis++)
            {
                var dir = box.Axis(axis) * box.HalfOn(axis);
                int j = (axis + 1) % 3, k = (axis + 2) % 3;
                var oj = box.Axis(j) * box.HalfOn(j);
                var ok = box.Axis(k) * box.HalfOn(k);
                for (int s = 0; s < 4; s++)
                {
                    // The two low bits of s choose the signs of the other two axes, which visits
                    // the four edges parallel to this axis.
                    var mid = box.Center + ((s & 1) == 0 ? oj : -oj) + ((s & 2) == 0 ? ok : -ok);
                    ClosestSegmentSegment(a, b, mid - dir, mid + dir, out var cs, out var ce);
                    float dd = Vector3.DistanceSquared(cs, ce);
                    if (dd < best) { best = dd; onSegment = cs; onBox = ce; }
                }
            }
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Distance between the cores of two shapes, at least one not a box.</summary>
    static float CoreDistance(in WorldShape s, in WorldShape o, out Vector3 onS, out Vector3 onO)
    {
        // The box must go in as the box argument, so the out arguments are swapped in the next
        // case to keep onS on s. Two boxes must not come here: a box's A and B are both its
        // centre, so one of them would be measured as a point.
        if (o.IsBox) return SegmentBox(s.A, s.B, o, out onS, out onO);
        if (s.IsBox) return SegmentBox(o.A, o.B, s, out onO, out onS);
        ClosestSegmentSegment(s.A, s.B, o.A, o.B, out onS, out onO);
        return Vector3.Distance(onS, onO);
    }

    /// <summary>
    /// A point inside or on the shape is returned unchanged. Otherwise the nearest core point is
    /// pushed out by the radius towards p: for a sphere of radius 1 at the origin, (4,0,0) gives
    /// (1,0,0).
    /// </summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox) return ClosestOnBox(s, p);
        var c = ClosestOnSegment(p, s.A, s.B);
        var d = p - c;
        float len = d.Length();
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    // ---- contacts ---------------------------------------------------------------------------

    /// <summary>
    /// How deep <paramref name="s"/> sinks into <paramref name="o"/>: positive when they overlap, negative when apart
    /// (exact for rounded shapes, a lower bound of the gap for two boxes). The normal points from o towards s.
    /// </summary>
    public static float Contact(in WorldShape s, in WorldShape o, out Vector3 normal, out Vector3 point)
    {
        if (s.IsBox && o.IsBox) return BoxBox(s, o, out normal, out point);

        float d = CoreDistance(s, o, out var onS, out var onO);
        float radii = s.Radius + o.Radius;
        // The direction between the closest core points is only usable as a normal while they are
        // clearly apart. Two spheres of radius 1 and 0.5 with centres 1.2 apart return 1.5 - 1.2 =
        // 0.3.
        if (d > 1e-5f)
        {
            normal = (onS - onO) / d;
            point = onO + normal * o.Radius;
            return radii - d;
        }
        if (!s.IsBox && !o.IsBox)
        {
            // the cores cross: push apart across both (or away from the centres)
            var n = Vector3.Cross(s.B - s.A, o.B - o.A);
            // The cross product vanishes for parallel segments and for spheres, whose core has no
            // length. The centres then give the direction, and straight up is used if those
            // coincide too, so Normalize never gets a zero vector.
            if (n.LengthSquared() < 1e-10f) n = s.Center - o.Center;
            if (n.LengthSquared() < 1e-10f) n = Vector3.UnitY;
            normal = Vector3.Normalize(n);
            // The sign of a cross product depends on which way the segments run, so it is turned
            // to point from o towards s.
            if (Vector3.Dot(normal, s.Center - o.Center) < 0f) normal = -normal;
            point = onO;
            return radii;
        }
        // a core inside a box
        float depth = s.IsBox ? CoreInBox(o, s, out normal) : CoreInBox(s, o, out normal);
        // CoreInBox reports a normal from the box to the core. When s is the box that points from
        // s to o, the reverse of what Contact promises.
        if (s.IsBox) normal = -normal;
        point = onO;
        return depth;
    }

    /// <summary>Least push that takes a point or segment core (with its radius) out of a box; normal from box to core.</summary>
    static float CoreInBox(in WorldShape core, in WorldShape box, out Vector3 normal)
    {
        float best = float.MaxValue;
        normal = Vector3.UnitY;
        var seg = core.B - core.A;
        // Tries the three face axes, then the segment crossed with each of them. A sphere's core
        // has zero length, so its cross products are skipped and only the face axes count.
        for (int i = 0; i < 6; i++)
        {
            Vector3 l;
            if (i < 3) l = box.Axis(i);
            else
            {
                l = Vector3.Cross(seg, box.Axis(i - 3));
                float len2 = l.LengthSquared();
                if (len2 < 1e-8f) continue;
                l /= MathF.Sqrt(len2);
            }
            float cb = Vector3.Dot(box.Center, l), rb = box.BoxRadiusOn(l);
            float pa = Vector3.Dot(core.A, l), pb = Vector3.Dot(core.B, l);
            float lo = MathF.Min(pa, pb) - core.Radius, hi = MathF.Max(pa, pb) + core.Radius;
            // For a box of half size 1 at the origin and a point core at 0.8 with radius 0.5, lo
            // is 0.3 and hi is 1.3. Pushing along +l costs 0.7 and along -l costs 2.3, so +l wins.
            float up = cb + rb - lo;   // push along +l
            float down = hi - (cb - rb); // push along -l
            if (up < best) { best = up; normal = l; }
            if (down < best) { best = down; normal = -l; }
        }
        return best;
    }

    static float BoxBox(in WorldShape s, in WorldShape o, out Vector3 normal, out Vector3 point)
    {
        var delta = s.Center - o.Center;
        float best = float.MaxValue;
        normal = Vector3.UnitY;
        // boxes turned by multiples of 90 degrees to each other (a grid level) share their face axes
        int axes = Aligned(s, o) ? 3 : 15;
        for (int i = 0; i < axes; i++)
        {
            Vector3 l;
            if (i < 3) l = s.Axis(i);
            else if (i < 6) l = o.Axis(i - 3);
            else
            {
                l = Vector3.Cross(s.Axis((i - 6) / 3), o.Axis((i - 6) % 3));
                float len2 = l.LengthSquared();
                // Nearly parallel edges give a cross product too short to normalize reliably, so
                // this axis is dropped.
                if (len2 < 1e-6f) continue;
                l /= MathF.Sqrt(len2);
            }
            float dist = Vector3.Dot(delta, l);
            // Negative when the axis separates the boxes. The loop does not stop there, so the
            // smallest value ends up as the widest gap found, which is the lower bound Contact
            // returns for boxes that are apart.
            float overlap = s.BoxRadiusOn(l) + o.BoxRadiusOn(l) - MathF.Abs(dist);
            // edge axes must beat the face axes clearly, so resting contacts keep a face normal
            if (i < 6 ? overlap < best : overlap < best - 1e-3f)
            {
                best = overlap;
                normal = dist >= 0f ? l : -l;
            }
        }
        // Steps from the centre of s to its near side and clamps that to o. With half sizes of 1,
        // s at (0,1.9,0) and o at the origin, the normal is +Y, the depth 0.1 and the point
        // (0,0.9,0).
        point = ClosestOnBox(o, s.Center - normal * s.BoxRadiusOn(normal));
        return best;
    }

    static bool Aligned(in WorldShape s, in WorldShape o)
    {
        // Cosine of about 0.26 degrees. Each axis of s must be this close to some axis of o, in
        // either direction, for the nine edge axes to be skipped.
        const float parallel = 0.99999f;
        for (int i = 0; i < 3; i++)
        {
            var a = s.Axis(i);
            if (MathF.Abs(Vector3.Dot(a, o.AxisX)) < parallel && MathF.Abs(Vector3.Dot(a, o.AxisY)) < parallel && MathF.Abs(Vector3.Dot(a, o.AxisZ)) < parallel)
                return false;
        }
        return true;
    }

    public static bool Overlaps(in WorldShape s, in WorldShape o) => Contact(s, o, out _, out _) > OverlapSlop;

    // ---- rays -------------------------------------------------------------------------------

    /// <summary>First entry of a ray into the shape; no hit when the ray starts inside it.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out ShapeHit hit)
    {
        bool ok = s.Kind switch
        {
            ShapeKind.Box => RayBox(s, origin, dir, out hit.Distance, out hit.Normal),
            ShapeKind.Sphere => RaySphere(origin, dir, s.Center, s.Radius, out hit.Distance, out hit.Normal),
            _ => RayCapsule(origin, dir, s.A, s.B, s.Radius, out hit.Distance, out hit.Normal),
        };
        // The helpers leave the distance at 0 on a miss, so the point is then just the origin.
        // Only the return value tells a hit from a miss.
        hit.Point = origin + dir * hit.Distance;
        return ok && hit.Distance <= maxDistance;
    }

    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 n)
    {
        t = 0f; n = -d;
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        // A start inside or exactly on the sphere is not a hit. Past this check a positive b means
        // the ray is heading away.
        if (cc <= 0f) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry. From (-5,0,0) along +X towards a unit sphere at the
        // origin, b = -5 and cc = 24, so disc = 1 and t = 4. This form of the quadratic holds only
        // for a unit d.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        n = SafeNormal(o + d * t - c, -d);
        return true;
    }

    static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 n)
    {
        t = 0f; n = -d;
        // Rejects a start inside the whole capsule first. Testing only the parts could report a
        // hit on an end sphere from within the cylinder.
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r) return false;
        bool any = false;
        float best = float.MaxValue;
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
            float qa = baba - bard * bard;
            // Close to zero when the ray runs along the capsule's axis. It can then enter only
            // through an end sphere, and the division by qa is avoided.
            if (qa > 1e-9f * baba)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - r * r * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    float tt = (-qb - MathF.Sqrt(h)) / qa;
                    // Position of the hit along the axis, scaled so that 0 is a and baba is b.
                    // Outside that range the infinite cylinder was struck beyond the capsule's
                    // side, and the end spheres decide.
                    float y = baoa + tt * bard;
                    if (tt >= 0f && y >= 0f && y <= baba)
                    {
                        best = tt; any = true;
                        n = SafeNormal(o + d * tt - (a + ba * (y / baba)), -d);
                    }
                }
            }
        }
        // The earliest of side and end spheres wins. When a and b coincide, only this one sphere
        // is tested.
        if (RaySphere(o, d, a, r, out float ta, out var na) && ta < best) { best = ta; n = na; any = true; }
        if (baba > 1e-12f && RaySphere(o, d, b, r, out float tb, out var nb) && tb < best) { best = tb; n = nb; any = true; }
        t = any ? best : 0f;
        return any;
    }

    static bool RayBox(in WorldShape box, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = 0f; n = -d;
        var p = o - box.Center;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        bool inside = true;
        Vector3 entry = -d;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float e = Vector3.Dot(p, axis), f = Vector3.Dot(d, axis), h = box.HalfOn(i);
            if (MathF.Abs(e) > h) inside = false;
            if (MathF.Abs(f) < 1e-12f)
            {
                if (MathF.Abs(e) > h) return false;
                continue;
            }
            float t1 = (-h - e) / f, t2 = (h - e) / f;
            // The ray enters through the face that opposes its direction, so the normal is picked
            // by the sign of f before the two distances are swapped.
            var face = f > 0f ? -axis : axis;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; entry = face; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax || tmax < 0f) return false;
        }
        // A start inside or on the surface is no hit, as for the other shapes. An infinite tmin
        // means no axis saw any movement.
        if (inside || float.IsNegativeInfinity(tmin)) return false;
        t = MathF.Max(0f, tmin);
        n = entry;
        return true;
    }

    static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-7f ? v / len : fallback;
    }

    // ---- sweeps -----------------------------------------------------------------------------

    /// <summary>
    /// Sweeps <paramref name="mover"/> along the unit <paramref name="dir"/> against <paramref name="target"/>.
    /// <paramref name="startsInside"/> is set (and false returned) when they already overlap at the start.
    /// </summary>
    public static bool Sweep(in WorldShape mover, Vector3 dir, float maxDistance, in WorldShape target, out ShapeHit hit, out bool startsInside)
    {
        hit = default;
        // The slop lets a shape that merely rests against the target still be swept, instead of
        // being reported as starting inside it.
        startsInside = Contact(mover, target, out _, out _) > OverlapSlop;
        if (startsInside) return false;
        bool ok;
        if (!mover.IsBox)
        {
            // A capsule whose core has no length is a sphere, so it can take the direct ray
            // solution rather than the stepwise one.
            if (mover.Kind == ShapeKind.Capsule && (mover.B - mover.A).LengthSquared() > 1e-12f)
                ok = Advance(mover, dir, maxDistance, target, out hit);
            else
                ok = SweepSphere(mover.Center, mover.Radius, dir, target, out hit);
        }
        else if (target.IsBox) ok = SweepBoxBox(mover, dir, target, out hit);
        else if (target.Kind == ShapeKind.Sphere || (target.B - target.A).LengthSquared() <= 1e-12f)
        {
            // the sphere coming back along -dir meets the box at the same distance
            ok = SweepSphere(target.Center, target.Radius, -dir, mover, out var back);
            hit.Distance = back.Distance;
            // The reversed sweep gives the mover's surface normal, which points at the target.
            // Flipping it gives the direction from the target back to the mover.
            hit.Normal = -back.Normal;
            hit.Point = target.Center - hit.Normal * target.Radius;
        }
        else ok = Advance(mover, dir, maxDistance, target, out hit);
        return ok && hit.Distance <= maxDistance;
    }

    /// <summary>
    /// Shrinks the moving sphere to its centre and grows the target by the same radius, so the
    /// sweep becomes a ray. The contact point is then found by going back r along the normal from
    /// the centre at impact.
    /// </summary>
    static bool SweepSphere(Vector3 c, float r, Vector3 dir, in WorldShape target, out ShapeHit hit)
    {
        hit = default;
        float t; Vector3 n;
        bool ok;
        switch (target.Kind)
        {
            case ShapeKind.Sphere: ok = RaySphere(c, dir, target.Center, target.Radius + r, out t, out n); break;
            case ShapeKind.Capsule: ok = RayCapsule(c, dir, target.A, target.B, target.Radius + r, out t, out n); break;
            default: ok = RayRoundedBox(c, dir, target, r, out t, out n); break;
        }
        if (!ok) return false;
        hit.Distance = t;
        hit.Normal = n;
        hit.Point = c + dir * t - n * r;
        return true;
    }

    /// <summary>A ray against a box grown by a radius: three slabs and twelve edge capsules.</summary>
    static bool RayRoundedBox(Vector3 o, Vector3 d, in WorldShape box, float r, out float t, out Vector3 n)
    {
        if (r <= 0f) return RayBox(box, o, d, out t, out n);
        // quick miss: the rounded box lies inside the box grown by r on every side
        var grown = box;
        grown.Half += new Vector3(r);
        // RayBox also reports a miss when the ray starts inside the grown box. Such a start can
        // still lie outside the rounded corners, so it has to go on to the exact tests.
        if (!RayBox(grown, o, d, out t, out n) && !Inside(grown, o)) return false;
        bool any = false;
        t = float.MaxValue; n = -d;
        for (int i = 0; i < 3; i++)
        {
            var slab = box.GrownAlong(i, r);
            if (RayBox(slab, o, d, out float ti, out var ni) && ti < t) { t = ti; n = ni; any = true; }
        }
        // The capsules around the edges form the rounded edges, and their end spheres form the
        // rounded corners, so corners need no test of their own.
        for (int axis = 0; axis < 3; axis++)
        {
            var along = box.Axis(axis) * box.HalfOn(axis);
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            var oj = box.Axis(j) * box.HalfOn(j);
            var ok = box.Axis(k) * box.HalfOn(k);
            for (int s = 0; s < 4; s++)
            {
                var mid = box.Center + ((s & 1) == 0 ? oj : -oj) + ((s & 2) == 0 ? ok : -ok);
                if (RayCapsule(o, d, mid - along, mid + along, r, out float te, out var ne) && te < t) { t = te; n = ne; any = true; }
            }
        }
        if (!any) t = 0f;
        return any;
    }

    /// <summary>Moving box against a fixed box: separating axes over time.</summary>
    static bool SweepBoxBox(in WorldShape m, Vector3 dir, in WorldShape o, out ShapeHit hit)
    {
        hit = default;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        Vector3 n = -dir;
        var delta = m.Center - o.Center;
        for (int i = 0; i < 15; i++)
        {
            Vector3 l;
            if (i < 3) l = m.Axis(i);
            else if (i < 6) l = o.Axis(i - 3);
            else
            {
                l = Vector3.Cross(m.Axis((i - 6) / 3), o.Axis((i - 6) % 3));
                float len2 = l.LengthSquared();
                if (len2 < 1e-6f) continue;
                l /= MathF.Sqrt(len2);
            }
            float s0 = Vector3.Dot(delta, l), v = Vector3.Dot(dir, l);
            float reach = m.BoxRadiusOn(l) + o.BoxRadiusOn(l);
            if (MathF.Abs(v) < 1e-9f)
            {
                // Without movement along this axis a gap can never close. Boxes that only touch
                // count as apart here, so sliding along a surface does not hit it.
                if (MathF.Abs(s0) >= reach) return false;
                continue;
            }
            float t1 = (-reach - s0) / v, t2 = (reach - s0) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The axis that starts to overlap last is the one that makes contact, so it supplies
            // the normal. With half sizes of 0.5 and the mover at x = -3 going +X, s0 = -3 and
            // reach = 1, so it enters at 2, leaves at 4, and the normal is -X.
            if (t1 > enter) { enter = t1; n = v > 0f ? -l : l; }
            if (t2 < exit) exit = t2;
            if (enter > exit || exit < 0f) return false;
        }
        if (float.IsNegativeInfinity(enter)) return false;
        // A start that overlaps by no more than the slop can give a slightly negative entry, which
        // is reported as distance 0.
        hit.Distance = MathF.Max(0f, enter);
        hit.Normal = n;
        var c = m.Center + dir * hit.Distance;
        hit.Point = ClosestOnBox(o, c - n * m.BoxRadiusOn(n));
        return true;
    }

    /// <summary>Conservative advancement: step by the gap over the closing speed until the shapes touch.</summary>
    static bool Advance(in WorldShape mover, Vector3 dir, float maxDistance, in WorldShape target, out ShapeHit hit)
    {
        hit = default;
        float t = 0f;
        var n = -dir;
        for (int iter = 0; iter < 64; iter++)
        {
            var at = mover.Moved(dir * t);
            float d = CoreDistance(at, target, out var onM, out var onT);
            float gap = d - mover.Radius - target.Radius;
            // Keeps the last good normal when the cores nearly touch and their difference no
            // longer gives a reliable direction.
            if (d > 1e-6f) n = (onM - onT) / d;
            if (gap <= 1e-4f)
            {
                hit.Distance = t;
                hit.Normal = n;
                hit.Point = onT + n * target.Radius;
                return true;
            }
            // Speed towards the target along the normal. Both shapes are convex, so if this is
            // zero or negative the gap can't close further along the path and the sweep misses.
            float closing = -Vector3.Dot(dir, n);
            if (closing <= 1e-6f) return false;
            // The shapes can't meet sooner than this, so the step does not skip past a contact. A
            // gap of 2 closing at 0.5 per unit of travel allows a step of 4.
            t += gap / closing;
            if (t > maxDistance) return false;
        }
        return false;
    }

    static bool Inside(in WorldShape box, Vector3 p)
    {
        var l = Local(box, p);
        return MathF.Abs(l.X) <= box.Half.X && MathF.Abs(l.Y) <= box.Half.Y && MathF.Abs(l.Z) <= box.Half.Z;
    }

    static Vector3 Local(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
