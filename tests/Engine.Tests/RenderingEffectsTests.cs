/*
 * Checks the chain of image effects on a camera without a graphics device: a recording backend
 * turns each blit into a short text, and the tests compare those texts. The constructor puts the
 * recorder into the static Graphics.Backend before a test body runs, and Dispose takes it out
 * again. Tests of the chain gather effects with ImageEffects.For and hand the list to
 * ImageEffects.Run, while tests of one effect call its OnRenderImage directly. Textures are told
 * apart by name alone, so the names given here must match the expected records.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class RenderingEffectsTests : EngineTest
{
    /// <summary>Records blits as "source>destination[:shader]" with texture names.</summary>
    sealed class Recorder : IGraphicsBackend
    {
        public readonly List<string> Blits = new();
        /// <summary>
        /// Only names are kept, so two temporaries that are both called TempBuffer look the same in
        /// the record.
        /// </summary>
        public void Blit(Texture source, RenderTexture destination, Material? material) =>
            Blits.Add($"{source.name}>{destination.name}{(material is null ? "" : ":" + material.shader)}");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the record starts empty. A
    /// test with several phases clears it between them.
    /// </summary>
    readonly Recorder _gpu = new();

    public RenderingEffectsTests() { Graphics.Backend = _gpu; }

    public override void Dispose()
    {
        // The backend is static and would outlive this test. It is cleared first, so the base
        // class cleans up with the recorder already detached.
        Graphics.Backend = null;
        base.Dispose();
    }

    /// <summary>
    /// Leaves ":Tint" in the record, which shows when this pass ran and between which textures.
    /// </summary>
    sealed class Tint : ScriptBehaviour, IImageEffect
    {
        public void OnRenderImage(RenderTexture s, RenderTexture d) => Graphics.Blit(s, d, new Material("Tint"));
    }

    /// <summary>
    /// Throws before any blit, so the pass itself writes nothing to its destination.
    /// </summary>
    sealed class Throws : ScriptBehaviour, IImageEffect
    {
        public void OnRenderImage(RenderTexture s, RenderTexture d) => throw new InvalidOperationException("pass failed");
    }

    static RenderTexture Image() => new(64, 32) { name = "image" };

    [Fact]
    public void PassesRunInComponentOrderOnlyWhenEnabledAndEndInTheImage()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        var look = go.AddComponent<FullScreenPass>();
        // A value of 1 moves _Death_In off its default of 0. With the look at rest,
        // ImageEffects.For would leave the pass out and the count below would be 1.
        look.material = Look("_Death_In", 1f);
        var off = go.AddComponent<Tint>();
        // The disabled pass sits between two enabled ones, so the list must skip it and still keep
        // the order of the others.
        off.enabled = false;
        go.AddComponent<Tint>();
        var list = new List<IImageEffect>();
        ImageEffects.For(cam, list);
        Assert.Equal(2, list.Count);
        Assert.Same(look, list[0]);

        var image = Image();
        ImageEffects.Run(list, image);
        // first pass out of the image into a temporary, last pass back into the image
        Assert.Equal(["image>TempBuffer:ScreenLook", "TempBuffer>image:Tint"], _gpu.Blits);

        // a single pass never reads the texture it writes
        _gpu.Blits.Clear();
        // With one pass the image would be both source and destination. A plain copy to a
        // temporary comes first, and the pass then reads that copy and writes the image.
        ImageEffects.Run([look], image);
        Assert.Equal(["image>TempBuffer", "TempBuffer>image:ScreenLook"], _gpu.Blits);
    }

    [Fact]
    public void AFailingPassIsLoggedAndTheImageGoesOn()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<Throws>();
        var list = new List<IImageEffect>();
        ImageEffects.For(cam, list);
        var image = Image();
        ImageEffects.Run(list, image);
        // The exception must not leave Run: it ends up as one entry in the engine's faults.
        Assert.Single(EngineRuntime.Faults);
        // The record has no shader name, so a plain copy took the place of the failed pass and the
        // image still gets its content.
        Assert.Equal("TempBuffer>image", _gpu.Blits[^1]);
    }

    [Fact]
    public void FullScreenPassWithoutMaterialCopiesTheImage()
    {
        var pass = new GameObject("cam").AddComponent<FullScreenPass>();
        // Called directly, because ImageEffects.For leaves a pass without a material out of the
        // list.
        pass.OnRenderImage(new RenderTexture(8, 8) { name = "src" }, new RenderTexture(8, 8) { name = "dst" });
        Assert.Equal(["src>dst"], _gpu.Blits);
    }

    [Fact]
    public void BlurCachesTheNextImageAndShowsItUntilReleased()
    {
        var blur = new GameObject("cam").AddComponent<BlurEffect>();
        blur.strength = 0.5f;
        blur.downSample = 1;
        var src = new RenderTexture(64, 32) { name = "src" };
        var dst = new RenderTexture(64, 32) { name = "dst" };

        blur.OnRenderImage(src, dst);
        // The number of blur steps is left open. Only the last blit is fixed: the mix reads the
        // live source and writes the destination.
        Assert.Contains(_gpu.Blits, b => b.EndsWith(":" + "Hidden/Blur"));
        Assert.Equal("src>dst:Hidden/BlurMix", _gpu.Blits.Last());
        Assert.False(blur.hasCachedFrame);

        // This only asks for a cached frame. The cache is filled by the next OnRenderImage, which
        // also ends the caching state.
        blur.CacheNextFrame();
        Assert.True(blur.isCaching);
        _gpu.Blits.Clear();
        blur.OnRenderImage(src, dst);
        Assert.True(blur.hasCachedFrame);
        Assert.False(blur.isCaching);
        // The copy is taken from the destination after the effect has drawn, so the cache holds
        // the finished picture and not the raw source.
        Assert.Equal("dst>Cached blur frame", _gpu.Blits.Last());

        // frozen: the live image is ignored
        _gpu.Blits.Clear();
        blur.OnRenderImage(src, dst);
        Assert.Equal(["Cached blur frame>dst"], _gpu.Blits);

        blur.ReleaseCachedFrame();
        Assert.False(blur.hasCachedFrame);
        _gpu.Blits.Clear();
        // With the cache released and no strength left, the effect must fall back to one plain
        // copy of the live source.
        blur.strength = 0f;
        blur.OnRenderImage(src, dst);
        Assert.Equal(["src>dst"], _gpu.Blits);
    }

    /// <summary>
    /// Values outside the range go to the nearer end: -0.5 gives 0 and 3 gives 1. NaN has its own
    /// row because every ordered comparison with it is false, so a plain range check can let it
    /// through; it must read back as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void BlurStrengthStaysBetweenZeroAndOne(float set, float expected)
    {
        var blur = new GameObject("cam").AddComponent<BlurEffect>();
        blur.strength = set;
        Assert.Equal(expected, blur.strength);
    }

    [Fact]
    public void EnabledBlurEffectsAreListedForTheWindow()
    {
        var go = new GameObject("cam");
        var blur = go.AddComponent<BlurEffect>();
        Assert.Contains(blur, RenderRegistry.BlurEffects);
        blur.enabled = false;
        Assert.DoesNotContain(blur, RenderRegistry.BlurEffects);
        // Enabled again first, so that only the inactive object can be the reason the effect
        // leaves the list next.
        blur.enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(blur, RenderRegistry.BlurEffects);
    }

    /// <summary>
    /// Straight-line distance in red, green and blue. Alpha is not part of it and is checked on its
    /// own.
    /// </summary>
    static float Dist(Color a, Color b) => new Vector3(a.r - b.r, a.g - b.g, a.b - b.b).Length();

    [Fact]
    public void ColourBlindModesKeepGreysAndModeZeroChangesNothing()
    {
        var grey = new Color(0.4f, 0.4f, 0.4f, 0.7f);
        var orange = new Color(0.9f, 0.5f, 0.1f);
        Assert.Equal(orange, ColorBlindFilter.Apply(0, orange));
        foreach (int mode in new[] { 1, 2, 3 })
        {
            var g = ColorBlindFilter.Apply(mode, grey);
            // Grey may drift by rounding, up to 0.0001, while its alpha must stay exact. Orange
            // has to move by more than 0.01, which proves that the mode does something.
            Assert.True(Dist(g, grey) < 1e-4f, $"mode {mode} moved grey to {g}");
            Assert.Equal(0.7f, g.a);
            Assert.True(Dist(ColorBlindFilter.Apply(mode, orange), orange) > 0.01f, $"mode {mode} left orange alone");
        }
    }

    [Fact]
    public void ColourBlindModeOutOfRangeTurnsTheFilterOff()
    {
        var f = new GameObject("cam").AddComponent<ColorBlindFilter>();
        // Mode 2 is set first, so the 0 read back after 7 cannot be just the starting value. It
        // also shows that 7 neither keeps the old mode nor stops at the highest one.
        f.mode = 2;
        f.mode = 7;
        Assert.Equal(0, f.mode);
        f.OnRenderImage(new RenderTexture(4, 4) { name = "src" }, new RenderTexture(4, 4) { name = "dst" });
        Assert.Equal(["src>dst"], _gpu.Blits);
        f.mode = 1;
        _gpu.Blits.Clear();
        f.OnRenderImage(new RenderTexture(4, 4) { name = "src" }, new RenderTexture(4, 4) { name = "dst" });
        Assert.Equal(["src>dst:Hidden/ColorBlind"], _gpu.Blits);
    }

    /// <summary>
    /// Each row holds a label and whether that pass should be in the chain. The label must match a
    /// case of the switch in the test below letter for letter, since an unmatched label adds no
    /// effect at all.
    /// </summary>
    public static TheoryData<string, bool> IdlePasses => new()
    {
        { "colour-blind mode 0", false },
        { "colour-blind mode 2", true },
        { "sharp blur", false },
        { "sharp blur caching the next frame", true },
        { "blur at 0.3", true },
        { "pass without material", false },
        { "pass with a material", true },
        { "screen look at rest", false },
        { "screen look fading out", true },
        { "screen look blurring a little", true },
        { "screen look at the bloom's rest", false },
        { "screen look blooming", true },
        { "copy pass", false },
    };

    /// <summary>
    /// Sets one property and leaves the others at the shader's defaults, so a row tests the effect
    /// of that value alone.
    /// </summary>
    static Material Look(string look, float value)
    {
        var m = new Material("ScreenLook");
        m.SetFloat(look, value);
        return m;
    }

    [Theory]
    [MemberData(nameof(IdlePasses))]
    public void APassThatWouldOnlyCopyIsLeftOutAndAnEmptyChainTouchesNothing(string pass, bool runs)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        switch (pass)
        {
            case "colour-blind mode 0": go.AddComponent<ColorBlindFilter>(); break;
            case "colour-blind mode 2": go.AddComponent<ColorBlindFilter>().mode = 2; break;
            case "sharp blur": go.AddComponent<BlurEffect>(); break;
            // A pending request must keep even a sharp blur in the chain, because the cache is
            // only filled when the effect runs.
            case "sharp blur caching the next frame": go.AddComponent<BlurEffect>().CacheNextFrame(); break;
            case "blur at 0.3": go.AddComponent<BlurEffect>().strength = 0.3f; break;
            case "pass without material": go.AddComponent<FullScreenPass>(); break;
            case "pass with a material": go.AddComponent<FullScreenPass>().material = new Material("Tint"); break;
            case "screen look at rest": go.AddComponent<FullScreenPass>().material = new Material("ScreenLook"); break;
            case "screen look fading out": go.AddComponent<FullScreenPass>().material = Look("_Fade", 0.2f); break;
            case "screen look blurring a little": go.AddComponent<FullScreenPass>().material = Look("_Blur_amount", 0.05f); break;
            // Rest is not zero for every property: _Bloom_Out defaults to 1, so setting it to 1
            // changes nothing and the pass stays out.
            case "screen look at the bloom's rest": go.AddComponent<FullScreenPass>().material = Look("_Bloom_Out", 1f); break;
            case "screen look blooming": go.AddComponent<FullScreenPass>().material = Look("_BloomOut", 3f); break;
            // Having a material is not enough to run: this shader only copies, so the pass counts
            // as idle.
            case "copy pass": go.AddComponent<FullScreenPass>().material = new Material("Hidden/Copy"); break;
        }
        var list = new List<IImageEffect>();
        ImageEffects.For(cam, list);
        Assert.Equal(runs ? 1 : 0, list.Count);

        // Run is called for the empty list too, which must cause no blit.
        ImageEffects.Run(list, Image());
        if (runs) Assert.NotEmpty(_gpu.Blits);
        else Assert.Empty(_gpu.Blits); // no copy to a temporary and back
    }

    [Fact]
    public void TemporaryTexturesAreReusedBySize()
    {
        var a = RenderTexture.GetTemporary(32, 16);
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(32, 16);
        // The first texture was released before b was asked for, so b is that same object. Now b
        // is still in use, so the same size has to give a different texture.
        var c = RenderTexture.GetTemporary(32, 16);
        Assert.Same(a, b);
        Assert.NotSame(b, c);
        Assert.True(b.isTemporary);
    }
}
