/*
 * Turns a primitive type into vertex, normal, UV and triangle arrays and writes them into the
 * caller's mesh. Build makes a fresh Builder, lets one shape routine add to it and ends with Fill,
 * so calls share no state. Shape routines need not order triangle corners themselves: they pass a
 * rough outward direction and Tri flips what winds the wrong way. Vertices are shared only where
 * normal and UV agree, so hard edges and texture seams get duplicates.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Geometry of the primitive shapes, unit sized and centred (see <see cref="Mesh"/>). Triangles wind so that
/// Cross(b - a, c - a) points out of the shape, the same rule <see cref="Mesh.RecalculateNormals"/> uses.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Steps around a circle, used by both the capsule and the cylinder routines.
    /// </summary>
    const int Segments = 24;

    /// <summary>
    /// V, N and UV run in parallel, one entry per vertex, so vertices must go in through Add. T
    /// holds indices into them, three per triangle.
    /// </summary>
    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv) { V.Add(v); N.Add(n); UV.Add(uv); return V.Count - 1; }

        /// <summary>Adds a triangle, flipping it when it winds against <paramref name="outward"/>.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // Only the sign counts, so outward need not be unit length or exact. The plane's
            // corners, for example, give a cross product along -Y against a +Y normal, so b and c
            // swap.
            if (Vector3.Dot(cross, outward) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        /// <summary>A flat quad from four corners in order around it.</summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
        {
            // Four new vertices for each quad, so neighbouring faces keep their own normals and
            // the edge between them stays sharp.
            int a = Add(p0, n, new(0, 0)), b = Add(p1, n, new(1, 0)), c = Add(p2, n, new(1, 1)), d = Add(p3, n, new(0, 1));
            Tri(a, b, c, n);
            Tri(a, c, d, n);
        }

        public void Fill(Mesh m)
        {
            m.vertices = V.ToArray();
            m.normals = N.ToArray();
            m.uv = UV.ToArray();
            m.triangles = T.ToArray();
            // Called last, once all four arrays belong to the new shape.
            m.MarkChanged();
        }
    }

    /// <summary>Fills <paramref name="mesh"/> with the shape's vertices, normals, UVs and triangles.</summary>
    public static void Build(PrimitiveType type, Mesh mesh)
    {
        // A type without a case below leaves the builder empty, and Fill then empties the mesh.
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube: Box(b, Vector3.One); break;
            // A sphere is a capsule with no body.
            case PrimitiveType.Sphere: Capsule(b, 0.5f, 0f); break;
            case PrimitiveType.Capsule: Capsule(b, 0.5f, 0.5f); break;
            case PrimitiveType.Cylinder: Cylinder(b, 0.5f, 0.5f, 1f); break;
            // A top radius of 0 closes the column to a point.
            case PrimitiveType.Cone: Cylinder(b, 0.5f, 0f, 0.5f); break;
            case PrimitiveType.Plane: b.Quad(new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5), Vector3.UnitY); break;
            case PrimitiveType.Quad: b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ); break;
            case PrimitiveType.Wedge: Wedge(b); break;
        }
        b.Fill(mesh);
    }

    static void Box(Builder b, Vector3 size)
    {
        var h = size / 2f;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // two axes spanning the face
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // u is never parallel to n, so the cross product is the face's second axis: n = +X
            // gives u = +Y and v = +Z.
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
    }

    /// <summary>A sphere of <paramref name="radius"/> split at the equator and pulled apart by 2 × <paramref name="halfBody"/>.</summary>
    static void Capsule(Builder b, float radius, float halfBody)
    {
        int rings = 12;
        var rows = new List<int[]>();
        for (int ring = 0; ring <= rings; ring++)
        {
            float phi = MathF.PI * ring / rings; // 0 at the top
            // The radius is forced to exactly 0 at the poles because the sine of a rounded pi is
            // not quite 0. The equality tests further down rely on pole vertices coinciding.
            float y = MathF.Cos(phi), r = ring == 0 || ring == rings ? 0f : MathF.Sin(phi);
            float shift = ring <= rings / 2 ? halfBody : -halfBody;
            // the equator is duplicated so the body has straight sides
            int copies = ring == rings / 2 && halfBody > 0 ? 2 : 1;
            for (int k = 0; k < copies; k++)
            {
                // The first copy of the equator closes the upper half and the second opens the
                // lower one; the band between them is the straight body.
                float s = copies == 2 ? (k == 0 ? halfBody : -halfBody) : shift;
                var row = new int[Segments + 1];
                // One vertex more than there are segments: the last repeats the first position
                // with u = 1, so the texture doesn't run backwards across the seam.
                for (int i = 0; i <= Segments; i++)
                {
                    float th = 2 * MathF.PI * i / Segments;
                    var n = new Vector3(r * MathF.Cos(th), y, r * MathF.Sin(th));
                    row[i] = b.Add(n * radius + new Vector3(0, s, 0), n, new((float)i / Segments, 1f - (float)ring / rings));
                }
                rows.Add(row);
            }
        }
        for (int j = 0; j + 1 < rows.Count; j++)
            for (int i = 0; i < Segments; i++)
            {
                int a = rows[j][i], c = rows[j][i + 1], d = rows[j + 1][i], e = rows[j + 1][i + 1];
                var mid = (b.V[a] + b.V[c] + b.V[d] + b.V[e]) / 4f;
                // Points from the nearest part of the capsule's axis to the middle of the patch:
                // purely sideways along the body, and away from the half-sphere's centre beyond
                // it.
                var outward = new Vector3(mid.X, 0, mid.Z) + (MathF.Abs(mid.Y) > halfBody ? new Vector3(0, mid.Y - MathF.CopySign(halfBody, mid.Y), 0) : Vector3.Zero);
                // In a pole row neighbouring vertices coincide, so the triangle using that edge
                // would have no area; each pole patch gets one triangle instead of two.
                if (b.V[a] != b.V[c]) b.Tri(a, c, d, outward);
                if (b.V[d] != b.V[e]) b.Tri(c, e, d, outward);
            }
    }

    /// <summary>A round column from y = -<paramref name="halfHeight"/> (bottom radius) to +halfHeight (top radius), with caps.</summary>
    static void Cylinder(Builder b, float bottomRadius, float topRadius, float halfHeight)
    {
        // How far the side normal leans upward: 0 for a straight column. For the cone it is 0.5 /
        // 1 = 0.5, which makes (1, 0.5) perpendicular to the side's direction (-0.5, 1).
        float slope = (bottomRadius - topRadius) / (2 * halfHeight);
        for (int i = 0; i < Segments; i++)
        {
            float t0 = 2 * MathF.PI * i / Segments, t1 = 2 * MathF.PI * (i + 1) / Segments;
            Vector3 d0 = new(MathF.Cos(t0), 0, MathF.Sin(t0)), d1 = new(MathF.Cos(t1), 0, MathF.Sin(t1));
            // Neighbouring segments compute the same normal at their shared edge, so the side
            // shades as round although each segment adds its own vertices.
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            float u0 = (float)i / Segments, u1 = (float)(i + 1) / Segments;
            int a = b.Add(d0 * bottomRadius - new Vector3(0, halfHeight, 0), n0, new(u0, 0));
            int c = b.Add(d1 * bottomRadius - new Vector3(0, halfHeight, 0), n1, new(u1, 0));
            int e = b.Add(d0 * topRadius + new Vector3(0, halfHeight, 0), n0, new(u0, 1));
            int f = b.Add(d1 * topRadius + new Vector3(0, halfHeight, 0), n1, new(u1, 1));
            var outward = (d0 + d1) / 2f;
            b.Tri(a, c, e, outward);
            // With a top radius of 0, e and f are the same point and this triangle would be empty.
            if (topRadius > 0) b.Tri(c, f, e, outward);
            // bottom cap
            int cb = b.Add(new(0, -halfHeight, 0), -Vector3.UnitY, new(0.5f, 0.5f));
            // The rim is added again for the cap, which needs a vertical normal and a disc-shaped
            // UV layout.
            int b0 = b.Add(d0 * bottomRadius - new Vector3(0, halfHeight, 0), -Vector3.UnitY, new(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
            int b1 = b.Add(d1 * bottomRadius - new Vector3(0, halfHeight, 0), -Vector3.UnitY, new(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            b.Tri(cb, b0, b1, -Vector3.UnitY);
            if (topRadius > 0)
            {
                int ct = b.Add(new(0, halfHeight, 0), Vector3.UnitY, new(0.5f, 0.5f));
                int p0 = b.Add(d0 * topRadius + new Vector3(0, halfHeight, 0), Vector3.UnitY, new(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
                int p1 = b.Add(d1 * topRadius + new Vector3(0, halfHeight, 0), Vector3.UnitY, new(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
                b.Tri(ct, p0, p1, Vector3.UnitY);
            }
        }
    }

    /// <summary>A ramp in the unit cube: full height at +Z, sloping down to the floor at -Z.</summary>
    static void Wedge(Builder b)
    {
        const float h = 0.5f;
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ);
        // Perpendicular to the ramp, which rises by 1 over a depth of 1.
        var slope = Vector3.Normalize(new Vector3(0, 1, -1));
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, h, h), new(-h, h, h), slope);
        foreach (float x in new[] { -h, h })
        {
            var n = new Vector3(MathF.Sign(x), 0, 0);
            int p = b.Add(new(x, -h, -h), n, new(0, 0)), q = b.Add(new(x, -h, h), n, new(1, 0)), r = b.Add(new(x, h, h), n, new(1, 1));
            // The same corner order serves both sides: it winds toward -X, so Tri flips it for the
            // +X side.
            b.Tri(p, q, r, n);
        }
    }
}
