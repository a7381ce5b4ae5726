/*
 * Checks how materials are shared, copied and given defaults, and how renderers, scenes and
 * resources use them. Reading sharedMaterial gives the object that several renderers may hold,
 * while reading material or materials gives a renderer its own copy, which it draws with from then
 * on. Other tests cover the order of the transparent queue and the loading of content. Those that
 * load content set Content.Root first, then reset the runtime, and only then load.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class RenderingMaterialTests : EngineTest
{
    /// <summary>
    /// The materials go in as shared ones, so the renderer holds the very objects passed in and no
    /// copies.
    /// </summary>
    static MeshRenderer Renderer(string name, params Material[] mats)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(PrimitiveType.Cube);
        r.sharedMaterials = mats;
        return r;
    }

    [Fact]
    public void SharedWritesReachEveryRendererInstanceWritesOnlyTheirOwn()
    {
        var shared = new Material { name = "Glow" };
        var a = Renderer("a", shared);
        var b = Renderer("b", shared);

        a.sharedMaterial!.SetFloat("_Boost", 0.5f);
        Assert.Equal(0.5f, b.sharedMaterial!.GetFloat("_Boost"));

        // The first read of material makes a copy and puts it in the renderer's slot. From then on
        // sharedMaterial and DrawMaterials return the copy too, while b still draws the shared
        // one.
        var own = a.material!;
        own.SetFloat("_Boost", 2f);
        Assert.NotSame(shared, own);
        // A second read must return the same copy, or values set on the first would be lost.
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Same(own, a.DrawMaterials[0]);
        Assert.Equal(0.5f, shared.GetFloat("_Boost"));
        Assert.Same(shared, b.DrawMaterials[0]);
        Assert.Equal(2f, own.GetFloat("_Boost"));
    }

    [Fact]
    public void TextureTilingIsOneUntilSetAndAnInstanceStartsFromItsSource()
    {
        var source = new Material { name = "Tiles" };
        // A tiling that was never set reads as (1, 1), for the main texture and for a named one.
        Assert.Equal((Vector2.One, Vector2.One), (source.mainTextureScale, source.GetTextureScale("_Pattern")));
        source.SetTextureScale("_Pattern", new Vector2(16f, 9f));
        var own = Renderer("r", source).material!;
        own.mainTextureScale = new Vector2(2f, 3f);
        // The copy took over (16, 9) from its source, and its own (2, 3) does not flow back.
        Assert.Equal((new Vector2(2f, 3f), new Vector2(16f, 9f)), (own.mainTextureScale, own.GetTextureScale("_Pattern")));
        Assert.Equal(Vector2.One, source.mainTextureScale);
    }

    [Fact]
    public void EachMaterialOfARendererGetsItsOwnInstance()
    {
        var body = new Material { name = "Body" };
        var outline = new Material("Unlit") { name = "Outline" };
        var r = Renderer("r", body, outline);
        var mats = r.materials;
        Assert.Equal(2, mats.Length);
        // Each slot has its own copy: red shows up in what the renderer draws, while the outline
        // material stays white.
        mats[1]!.color = Color.red;
        Assert.Equal(Color.white, outline.color);
        Assert.Equal("Unlit", mats[1]!.shader);
        Assert.Equal(Color.red, r.DrawMaterials[1]!.color);
    }

    /// <summary>
    /// Each row gives a shader, a property, whether the shader knows it, and its default. An
    /// unknown property or shader reads as 0 without an error, and setting a value makes the
    /// property known to that material.
    /// </summary>
    [Theory]
    [InlineData("ScreenLook", "_Death_In", true, 0f)]
    [InlineData("ScreenLook", "_Bloom_Out", true, 1f)]
    [InlineData("Standard", "_EmissionColor", true, 0f)]
    [InlineData("Standard", "_Alpha", true, 1f)]
    [InlineData("Standard", "_Death_In", false, 0f)]
    [InlineData("NoSuchShader", "_Alpha", false, 0f)]
    public void HasPropertyAndDefaultsComeFromTheShader(string shader, string prop, bool has, float value)
    {
        var m = new Material(shader);
        Assert.Equal(has, m.HasProperty(prop));
        Assert.Equal(value, m.GetFloat(prop));
        m.SetFloat(prop, 0.25f);
        Assert.True(m.HasProperty(prop));
        Assert.Equal(0.25f, m.GetFloat(prop));
    }

    [Fact]
    public void DeclaredShaderPropertiesAreKnownToMaterials()
    {
        // Declared defaults work like built-in ones: _Grid_Alpha reads 1 although the material
        // never set it.
        Shaders.Declare("Test/Floor", ("_Phy_Alpha", 0f), ("_Grid_Alpha", 1f));
        var m = new Material("Test/Floor");
        Assert.True(m.HasProperty("_Phy_Alpha"));
        Assert.Equal(1f, m.GetFloat("_Grid_Alpha"));
        Assert.Contains(Shaders.DeclaredFloats("Test/Floor"), kv => kv.Key == "_Phy_Alpha");
    }

    [Fact]
    public void SampleSceneReadsStrictlyWithItsRenderingContent()
    {
        // Climbs from the test's output folder to the one holding Game.slnx. Above the drive root
        // the parent is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        Content.Root = Path.Combine(dir!.FullName, "content");
        EngineRuntime.Reset();
        EngineRuntime.LoadSceneNow("Sample");
        // Problems while loading are collected and not thrown, so an empty list is what shows that
        // the scene was read without any.
        Assert.Empty(EngineRuntime.Faults);

        var cam = Camera.main;
        Assert.NotNull(cam);
        var blur = cam!.GetComponent<BlurEffect>()!;
        Assert.False(blur.enabled);
        Assert.Equal(2, blur.downSample);
        Assert.Equal(0, cam.GetComponent<ColorBlindFilter>()!.mode);
        Assert.True(cam.GetComponent<FullScreenPass>()!.material!.HasProperty("_K_Bring_In"));

        var sparks = EngineObject.FindFirstObjectByType<ParticleSystem>()!;
        Assert.Equal(ParticleSystemCurveMode.TwoConstants, sparks.main.startLifetime.mode);
        Assert.Equal(45f, sparks.emission.bursts[0].count.Evaluate(0));
        Assert.Equal(1f, sparks.emission.bursts[0].probability);
        Assert.True(sparks.isPlaying);

        Assert.Contains(RenderRegistry.Lights, l => l.type == LightType.Point);
        // A lower bound and not an exact count, so adding objects to the scene does not break the
        // test.
        Assert.True(RenderRegistry.Renderers.Count > 60);
    }

    [Fact]
    public void TransparentPassDrawsBySortingOrderThenFarToNearThenInTheOrderAdded()
    {
        // The eye looks from z = -10, so a larger z is farther away: near is 9 units off, the
        // plate 10.1 and the far cell 15.
        var eye = new System.Numerics.Vector3(0, 0, -10);
        var panel = new Material { name = "Panel" };
        var glow = new Material { name = "Glow" };
        SpriteRenderer Sprite(string name, float z, int order)
        {
            var s = new GameObject(name).AddComponent<SpriteRenderer>();
            s.transform.position = new System.Numerics.Vector3(0, 0, z);
            s.sortingOrder = order;
            return s;
        }
        // a cell on a card face: nearer than the plate behind it, and a far cell with a higher order
        var plate = Sprite("plate", 0.1f, 0);
        var near = Sprite("near", -1f, 0);
        var cell = Sprite("cell", 0f, 1);
        var farCell = Sprite("far cell", 5f, 1);
        var back = Sprite("back", -0.5f, -1);
        // One renderer with two materials gives two entries at the same distance, so only the
        // order of adding can put Panel before Glow.
        var card = Renderer("card", panel, glow);

        var queue = new TransparentQueue();
        // Added in an order unlike the expected one, so the result must come from the sort.
        queue.Add(cell, panel, eye);
        queue.Add(near, panel, eye);
        queue.Add(card, panel, eye);
        queue.Add(card, glow, eye);
        queue.Add(farCell, panel, eye);
        queue.Add(back, panel, eye);
        queue.Add(plate, panel, eye);
        queue.Sort();

        var order = Enumerable.Range(0, queue.Count).Select(i => queue[i]).Select(e => $"{e.renderer.name}/{e.material.name}").ToArray();
        // Order -1 comes first although back is only 9.5 away. Within order 0 the distances fall
        // from 10.1 over 10 to 9, and within order 1 from 15 to 10.
        Assert.Equal(["back/Panel", "plate/Panel", "card/Panel", "card/Glow", "near/Panel", "far cell/Panel", "cell/Panel"], order);
    }

    [Fact]
    public void RenderTextureResourcesLoadByPathAndBrokenOnesAreSkipped()
    {
        var root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        File.WriteAllText(Path.Combine(root, "BuildSettings.json"), "{ \"scenes\": [] }");
        File.WriteAllText(Path.Combine(root, "Resources", "ViewerTex.json"), "{ \"width\": 512, \"height\": 300, \"filterMode\": \"Point\" }");
        // The text breaks off after the first key, so it cannot be parsed. Loading it must give
        // null and not throw.
        File.WriteAllText(Path.Combine(root, "Resources", "Broken.json"), "{ \"width\": ");
        Content.Root = root;
        EngineRuntime.Reset();
        var rt = Resources.Load<RenderTexture>("ViewerTex");
        Assert.NotNull(rt);
        Assert.Equal((512, 300), (rt!.width, rt.height));
        Assert.Equal(FilterMode.Point, rt.filterMode);
        // A second load returns the same object, so all users of the path share one texture.
        Assert.Same(rt, Resources.Load<RenderTexture>("ViewerTex"));
        Assert.Null(Resources.Load<RenderTexture>("Broken"));
    }
}
