/*
 * Checks that several mesh pieces are merged into one mesh without moving on screen, and that
 * pieces which can't be merged go on drawing themselves. Piece builds the sources and Combiner the
 * merging object, which is switched on last; a frame then runs before results are read. Positions
 * are compared in world space, since the merged vertices are stored relative to the combiner.
 */
using System.Numerics;
using Mindpaw.Engine;
using Ostrevane.Performance;

namespace Game.Tests.services;

public class MeshCombinerTests : GameTest
{
    static MeshRenderer Piece(string name, Vector3 at, float yaw, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = Quat.Euler(0, yaw, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh ?? Mesh.Primitive(PrimitiveType.Cube);
        return r;
    }

    /// <summary>
    /// The object stays inactive until its fields are filled, so the component first becomes active
    /// with its pieces in place. One renderer serves as both the mesh holder and the drawer, which
    /// is why tests read the result from _meshFilter.
    /// </summary>
    static MeshCombinerBehaviour Combiner(Vector3 at, bool useXfrom, params MeshRenderer[] pieces)
    {
        var go = new GameObject("Combined");
        go.SetActive(false);
        go.transform.position = at;
        var own = go.AddComponent<MeshRenderer>();
        var c = go.AddComponent<MeshCombinerBehaviour>();
        c._meshFilter = c._meshRenderer = own;
        c._meshesToCombine = pieces;
        c.useXfrom = useXfrom;
        go.SetActive(true);
        return c;
    }

    /// <summary>Where each vertex of the combined mesh ends up in the world.</summary>
    static Vector3[] WorldVertices(MeshRenderer r) => r.mesh!.vertices.Select(v => r.transform.TransformPoint(v)).ToArray();

    /// <summary>
    /// The second case moves the combiner off the origin, so piece positions copied without regard
    /// to its own transform would land shifted by (4, 1, -2).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(4f, 1f, -2f)]
    public void PiecesDrawWhereTheyStoodAndTheirOwnRenderersGoOff(float x, float y, float z)
    {
        var a = Piece("a", new Vector3(1, 0, 0), 0);
        var b = Piece("b", new Vector3(-3, 2, 5), 45);
        var c = Combiner(new Vector3(x, y, z), useXfrom: true, a, b);
        Frame();

        var own = c._meshFilter!;
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        // The pieces' vertices are expected in the order they were passed, a before b, as the
        // comparison goes index by index.
        var expected = cube.vertices.Select(v => a.transform.TransformPoint(v))
            .Concat(cube.vertices.Select(v => b.transform.TransformPoint(v))).ToArray();
        var got = WorldVertices(own);
        Assert.Equal(expected.Length, got.Length);
        for (int i = 0; i < got.Length; i++) Assert.True(Vector3.Distance(expected[i], got[i]) < 1e-4f, $"vertex {i}: {got[i]} for {expected[i]}");
        Assert.Equal(2 * cube.triangles.Length, own.mesh!.triangles.Length);
        // The second piece's indices must be shifted by the first one's vertex count. Their
        // smallest value shows it: 0 would mean that b still pointed at a's vertices.
        Assert.Equal(cube.vertices.Length, own.mesh.triangles.Skip(cube.triangles.Length).Min());
        Assert.False(a.enabled);
        Assert.False(b.enabled);
        Assert.NotSame(cube, own.mesh);
        Assert.True(c.gameObject.activeSelf);
    }

    [Fact]
    public void WithoutTransformsThePiecesKeepTheirLocalVertices()
    {
        // The piece is moved and turned, yet the merged vertices must equal the plain cube's,
        // because useXfrom is false.
        var c = Combiner(Vector3.Zero, useXfrom: false, Piece("a", new Vector3(7, 0, 0), 90));
        Frame();
        Assert.Equal(Mesh.Primitive(PrimitiveType.Cube).vertices, c._meshFilter!.mesh!.vertices);
    }

    [Fact]
    public void APieceThatCannotBeMergedKeepsDrawingOnItsOwn()
    {
        // a model drawn from its file has no vertices here; a big mesh would take the merge past 16-bit indices
        var model = new Mesh { name = "model" };
        // Sized so that the cube and this mesh still fit together under the limit while the sphere
        // after them does not. The order passed to Combiner therefore decides which piece is
        // refused, and the null entry between them must be passed over.
        var big = new Mesh { name = "big", vertices = new Vector3[Mesh.MaxVertices - 40], triangles = [0, 1, 2] };
        var cube = Piece("cube", Vector3.Zero, 0);
        var fromFile = Piece("fromFile", Vector3.One, 0, model);
        var first = Piece("first", Vector3.One, 0, big);
        var tooMany = Piece("tooMany", Vector3.One, 0, Mesh.Primitive(PrimitiveType.Sphere));
        var c = Combiner(Vector3.Zero, true, cube, fromFile, first, null!, tooMany);
        Frame();

        Assert.False(cube.enabled);
        Assert.False(first.enabled);
        Assert.True(fromFile.enabled);
        Assert.True(tooMany.enabled);
        Assert.True(c._meshFilter!.mesh!.vertices.Length <= Mesh.MaxVertices);
        Assert.Contains(Logged, l => l.Contains("'fromFile' is not merged"));
        Assert.Contains(Logged, l => l.Contains("'tooMany' is not merged"));
    }
}
