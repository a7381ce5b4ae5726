/*
 * Small value types for rays, rectangles, boxes, planes and grid cells, with the containment,
 * overlap and distance tests on them. Ray and Plane normalise directions through Vec.Normalized,
 * which lets Plane.Raycast report its result as a distance along the ray. Edge rules differ: Rect
 * excludes its far edges, while Bounds includes its whole surface. The types are mutable structs,
 * so a change made to a copy does not reach the variable it was copied from.
 */
using System.Numerics;

namespace Mindpaw.Engine;

public struct Ray
{
    public Vector3 origin;
    /// <summary>
    /// Kept at unit length by the constructor and the setter, so distances along the ray are in
    /// world units. A direction too short to normalise becomes zero, and GetPoint then returns the
    /// origin.
    /// </summary>
    Vector3 _direction;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = direction.Normalized(); }
    public Vector3 direction { readonly get => _direction; set => _direction = value.Normalized(); }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
    public override readonly string ToString() => $"Ray({origin}, {_direction})";
}

/// <summary>Axis-aligned 2D rectangle; y grows upwards in UI space unless noted.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    /// <summary>
    /// Half-open: the left and bottom edges are inside, the right and top are not, so a point on an
    /// edge shared by two adjoining rectangles belongs to just one. A zero or negative width or
    /// height contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    /// <summary>
    /// Strict comparisons, so rectangles that only touch along an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;
    public static Rect MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"Rect({x}, {y}, {width}, {height})";
}

public struct Bounds
{
    public Vector3 center;
    /// <summary>
    /// Half the size on each axis; the tests below expect it to be non-negative.
    /// </summary>
    public Vector3 extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size / 2f; }
    public Vector3 size { readonly get => extents * 2f; set => extents = value / 2f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;
    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;
    /// <summary>
    /// Boxes overlap when their centres are no further apart on each axis than the sum of their
    /// extents; touching counts.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y &&
        MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;
    /// <summary>
    /// Grows the box just enough to hold p. A default Bounds is a point at the origin, so start
    /// from a box around the first point or the origin stays included.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        Vector3 mn = Vector3.Min(min, p), mx = Vector3.Max(max, p);
        center = (mn + mx) / 2f; extents = (mx - mn) / 2f;
    }
    /// <summary>
    /// The two opposite corners are enough, because the boxes are axis-aligned.
    /// </summary>
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);
    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}

public struct Plane
{
    public Vector3 normal;
    /// <summary>
    /// Offset in the equation dot(normal, p) + distance = 0, so its sign is opposite to the plane's
    /// position along the normal: an upward plane through (0, 5, 0) stores -5.
    /// </summary>
    public float distance;
    public Plane(Vector3 inNormal, Vector3 inPoint) { normal = inNormal.Normalized(); distance = -Vector3.Dot(normal, inPoint); }
    public Plane(Vector3 inNormal, float d) { normal = inNormal.Normalized(); distance = d; }
    /// <summary>
    /// Positive on the side the normal points to. It is a true distance only while normal has unit
    /// length, which assigning the field directly does not enforce.
    /// </summary>
    public readonly float GetDistanceToPoint(Vector3 p) => Vector3.Dot(normal, p) + distance;
    public readonly bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0f;
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.direction, normal);
        // Solves dot(normal, origin + direction * enter) + distance = 0. From (0, 10, 0) straight
        // down onto the plane y = 5, ndot is -5 and vdot is -1, so enter is 5.
        float ndot = -Vector3.Dot(ray.origin, normal) - distance;
        // A ray almost parallel to the plane would divide by nearly zero, so it counts as a miss.
        if (MathF.Abs(vdot) < 1e-6f) { enter = 0f; return false; }
        enter = ndot / vdot;
        // A plane behind the origin returns false but leaves a negative enter; a ray starting on
        // the plane also returns false.
        return enter > 0f;
    }
    public readonly Vector3 ClosestPointOnPlane(Vector3 p) => p - normal * GetDistanceToPoint(p);
}

/// <summary>Integer 2D and 3D vectors for grid cells.</summary>
public record struct Vector2Int(int x, int y)
{
    public static Vector2Int zero => new(0, 0);
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public readonly Vector2 ToVector2() => new(x, y);
}

public record struct Vector3Int(int x, int y, int z)
{
    public static Vector3Int zero => new(0, 0, 0);
    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public readonly Vector3 ToVector3() => new(x, y, z);
    /// <summary>
    /// Exact halves go to the even integer on each axis: (0.5, 1.5, 2.5) gives (0, 2, 2).
    /// </summary>
    public static Vector3Int RoundToInt(Vector3 v) => new(Mathx.RoundToInt(v.X), Mathx.RoundToInt(v.Y), Mathx.RoundToInt(v.Z));
}
