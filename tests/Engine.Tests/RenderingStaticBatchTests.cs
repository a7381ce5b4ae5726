/*
 * Checks how mesh renderers that stand still are merged into larger meshes, one group for each
 * pair of material and layer. The tests place cubes with Piece, then call Settle, which runs the
 * batch's Update by hand as many times as asked. A piece joins only after StaticBatch.SettleFrames
 * updates without a change, so tests of joining run that many, while tests of leaving need just
 * one. Vertex counts build on a cube having 24 vertices.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class RenderingStaticBatchTests : EngineTest
{
    /// <summary>
    /// The caller decides what counts as opaque, and the batch asks this for a material. Here an
    /// alpha below 1 keeps a piece out.
    /// </summary>
    static readonly Func<Material, bool> Opaque = m => m.color.a >= 1f;
    readonly StaticBatch _batch = RenderRegistry.StaticBatch;
    readonly Material _stone = new() { name = "stone" };
    readonly Material _grass = new() { name = "grass" };

    MeshRenderer Piece(string name, Vector3 at, Material mat, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(PrimitiveType.Cube);
        // Assigned as a shared material, so pieces given the same object can fall into the same
        // group.
        mr.sharedMaterial = mat;
        return mr;
    }

    void Settle(int updates = StaticBatch.SettleFrames)
    {
        for (int i = 0; i < updates; i++) _batch.Update(RenderRegistry.Renderers, RenderRegistry.Version, Opaque);
    }

    /// <summary>
    /// Fails when no group matches or more than one does, so it also proves that a material and
    /// layer are not split over two groups.
    /// </summary>
    StaticBatch.Group GroupOf(Material m, int layer = 0) => Assert.Single(_batch.Groups, g => g.Material == m && g.Layer == layer);

    static int Vertices(StaticBatch.Group g) => g.Meshes.Sum(m => m.vertices.Length);

    [Fact]
    public void SettledPiecesMergeByMaterialAndLayerInWorldSpace()
    {
        var a = Piece("a", new Vector3(2, 0, 0), _stone);
        Piece("b", new Vector3(-2, 0, 0), _stone);
        Piece("c", Vector3.Zero, _grass);
        // Same material as a and b, but on layer 3, so it needs a group of its own. With stone and
        // grass on layer 0 that makes three.
        Piece("d", Vector3.Zero, _stone, layer: 3);
        var turned = Piece("e", new Vector3(0, 0, 5), _grass);
        turned.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        turned.transform.localScale = new Vector3(1, 3, 1);

        // One update short of the limit, so nothing may have merged yet. The single update after
        // the checks completes it.
        Settle(StaticBatch.SettleFrames - 1);
        Assert.Empty(_batch.Groups);
        Assert.False(StaticBatch.Batched(a, 0));
        Settle(1);

        Assert.Equal(3, _batch.Groups.Count);
        Assert.True(StaticBatch.Batched(a, 0));
        var stone = GroupOf(_stone);
        Assert.Equal(2, stone.Count);
        Assert.Equal(48, Vertices(stone));
        var bounds = stone.Meshes[0].bounds;
        // Cubes of size 1 centred at x = 2 and x = -2 reach from -2.5 to 2.5, which shows that
        // positions were moved into world space.
        Assert.Equal(-2.5f, bounds.min.X, 4);
        Assert.Equal(2.5f, bounds.max.X, 4);

        // normals follow the rotation and stay unit length under a non-uniform scale
        var grass = GroupOf(_grass).Meshes[0];
        Assert.All(grass.normals, n => Assert.Equal(1f, n.Length(), 4));
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        // The grass mesh holds 24 vertices of c and then those of e, so an index in the plain cube
        // plus 24 finds the same corner of the turned piece.
        int up = Array.FindIndex(cube.normals, n => n.Y > 0.9f) + 24; // the turned piece follows the grass tile
        Assert.Equal(Vector3.UnitY, grass.normals[up]);
        int side = Array.FindIndex(cube.normals, n => n.X > 0.9f) + 24;
        // A side normal turned by 45 degrees about Y has an x of about 0.707. The sign is left
        // out, so the direction of the turn is not tested.
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(grass.normals[side].X), 4);
        Assert.Equal(3f, grass.bounds.max.Y - grass.bounds.min.Y, 4);
    }

    [Fact]
    public void AMovedOrChangedPieceLeavesForGoodAndADestroyedOneLeaves()
    {
        var moved = Piece("moved", Vector3.Zero, _stone);
        var recoloured = Piece("recoloured", Vector3.One, _stone);
        var destroyed = Piece("destroyed", new Vector3(2, 0, 0), _stone);
        var stays = Piece("stays", new Vector3(3, 0, 0), _stone);
        Settle();
        Assert.Equal(4, GroupOf(_stone).Count);
        // Kept to compare later: when pieces leave, the merged mesh must get another version.
        int version = GroupOf(_stone).Meshes[0].version;

        moved.transform.position = new Vector3(0, 1, 0);
        recoloured.sharedMaterial = _grass;
        EngineObject.DestroyImmediate(destroyed.gameObject);
        // One update is enough for all three to leave. Only stays is left, and a group of one
        // piece remains a group.
        Settle(1);

        var stone = GroupOf(_stone);
        Assert.Equal(1, stone.Count);
        Assert.Equal(24, Vertices(stone));
        Assert.NotEqual(version, stone.Meshes[0].version);
        Assert.False(StaticBatch.Batched(moved, 0));
        Assert.True(StaticBatch.Batched(stays, 0));

        // standing still again does not bring a piece that moved back
        Settle(StaticBatch.SettleFrames * 2);
        Assert.False(StaticBatch.Batched(moved, 0));
        Assert.False(StaticBatch.Batched(recoloured, 0));
        // A grass group would mean that the recoloured piece had joined again under its new
        // material.
        Assert.DoesNotContain(_batch.Groups, g => g.Material == _grass);
    }

    [Fact]
    public void ADisabledPieceLeavesAndComesBackWhenEnabled()
    {
        var piece = Piece("piece", Vector3.Zero, _stone);
        Piece("other", Vector3.One, _stone);
        Settle();
        piece.gameObject.SetActive(false);
        Settle(1);
        Assert.Equal(1, GroupOf(_stone).Count);

        piece.gameObject.SetActive(true);
        // Being switched off does not bar a piece for good, as a move does, but it has to settle
        // for the full number of updates again.
        Settle();
        Assert.Equal(2, GroupOf(_stone).Count);
        Assert.True(StaticBatch.Batched(piece, 0));
    }

    [Fact]
    public void OnlyPlainOpaqueMeshRenderersJoin()
    {
        // Each piece breaks one condition: glass is see-through, skin is a skinned renderer, bare
        // has no material assigned, and mixed has two materials. The stone part of mixed may not
        // join on its own either.
        var glass = Piece("glass", Vector3.Zero, new Material { color = new Color(1, 1, 1, 0.5f) });
        var skin = new GameObject("skin").AddComponent<SkinnedMeshRenderer>();
        skin.mesh = Mesh.Primitive(PrimitiveType.Cube);
        skin.sharedMaterial = _stone;
        var bare = new GameObject("bare").AddComponent<MeshRenderer>();
        bare.mesh = Mesh.Primitive(PrimitiveType.Cube);
        var mixed = Piece("mixed", Vector3.Zero, _stone);
        mixed.sharedMaterials = [_stone, glass.sharedMaterial];
        Settle();
        Assert.Empty(_batch.Groups);
    }

    [Fact]
    public void ALargeGroupSplitsIntoMeshesTheBackendCanIndex()
    {
        // The number of whole cubes that fit in one mesh. Ten more must spill into a second one.
        int perMesh = StaticBatch.MaxVertices / 24;
        for (int i = 0; i < perMesh + 10; i++) Piece("p" + i, new Vector3(i, 0, 0), _stone);
        Settle();
        var stone = GroupOf(_stone);
        Assert.Equal(2, stone.Meshes.Count);
        Assert.All(stone.Meshes, m => Assert.InRange(m.vertices.Length, 1, StaticBatch.MaxVertices));
        // Indices count from the start of their own mesh. Carried on from the first mesh, they
        // would point past the vertices of the second.
        Assert.All(stone.Meshes, m => Assert.InRange(m.triangles.Max(), 0, m.vertices.Length - 1));
        // Splitting must neither drop nor repeat a vertex.
        Assert.Equal((perMesh + 10) * 24, Vertices(stone));
    }
}
