using Mindpaw.Engine;
using Ostrevane.Performance;

namespace Game.Tests.services;

public class RenderScalerAltTests : GameTest
{
    /// <summary>
    /// Only notes source and destination, which lets a test check both the pair and the number of
    /// copies.
    /// </summary>
    sealed class Blits : IGraphicsBackend
    {
        public readonly List<(Texture Source, RenderTexture Destination)> Done = new();
        public void Blit(Texture source, RenderTexture destination, Material? material) => Done.Add((source, destination));
    }

    readonly Blits _gpu = new();
    readonly RenderTexture _screen = new(1280, 720) { name = "screen" };

    public RenderScalerAltTests()
    {
        Graphics.Backend = _gpu;
        Graphics.screen = _screen;
    }

    public override void Dispose()
    {
        // Both targets are static, so they are cleared to keep this test's recorder out of the
        // next one.
        Graphics.Backend = null;
        Graphics.screen = null;
        base.Dispose();
    }

    [Fact]
    public void TheCameraDrawsIntoATextureOfTheSetSizeThatIsCopiedToTheScreenAndGivenBack()
    {
        Screen.SetSize(1280, 720);
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        var scaler = go.AddComponent<RenderScalerAlt>();
        Assert.Same(cam, scaler.cam);
        Assert.Equal((1280, 720), (scaler._width, scaler._height));

        scaler.ResetRender(640, 360);
        scaler.OnPreRender();
        var rt = Assert.IsType<RenderTexture>(cam.targetTexture);
        Assert.Equal((640, 360, 24), (rt.width, rt.height, rt.depth));
        Assert.True(rt.isTemporary);

        scaler.OnPostRender();
        Assert.Null(cam.targetTexture);
        Assert.Null(scaler.rt);
        Assert.False(rt.isTemporary);
        Assert.Equal([(rt, _screen)], _gpu.Done);

        // the next frame takes the same scratch texture again, and nothing held means nothing copied
        scaler.OnPreRender();
        Assert.Same(rt, cam.targetTexture);
        scaler.OnPostRender();
        // A second call with no texture held: three calls in all have been made, but only two
        // copies may be recorded.
        scaler.OnPostRender();
        Assert.Equal(2, _gpu.Done.Count);
    }
}
