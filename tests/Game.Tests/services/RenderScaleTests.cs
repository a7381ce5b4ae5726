/*
 * Tests the controller that lowers or raises the render scale from recent drawing times, and the
 * frame rate it sets. The constructor prepares a device that supports scaling, Started brings up
 * the controller, and Drawn feeds it three timings and runs one frame. Most state here is static
 * (screen, timings, buffers, splash flag), so the support flag must be set before Started and is
 * cleared again in Dispose.
 */
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.Performance;
using DrController = Ostrevane.Performance.V2.DynamicResolutionController;

namespace Game.Tests.services;

public class RenderScaleTests : GameTest
{
    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for every case. The 1600x900 size and
    /// the 75 Hz rate are the numbers later expectations rest on.
    /// </summary>
    public RenderScaleTests()
    {
        SystemInfo.supportsDynamicResolution = true;
        Screen.currentResolution = new Resolution(1600, 900, 75);
    }

    public override void Dispose()
    {
        SystemInfo.supportsDynamicResolution = false;
        base.Dispose();
    }

    static DrController Started()
    {
        DrController.Init();
        Frame(2); // its start waits a frame
        return Assert.IsType<DrController>(DrController.Instance);
    }

    /// <summary>One adjusting frame after the three latest drawing times.</summary>
    static void Drawn(double a, double b, double c)
    {
        FrameTimingManager.ReportFrame(a, a);
        FrameTimingManager.ReportFrame(b, b);
        FrameTimingManager.ReportFrame(c, c);
        Frame();
    }

    /// <summary>
    /// The means are about 31.7, 37, 34.7 and 32 ms. The first and last raise the scale by one step
    /// of 0.01, the second lowers it, and the third lies in the band where it holds.
    /// </summary>
    [Theory]
    [InlineData(30, 31, 34, 0.51f)]
    [InlineData(36, 37, 38, 0.49f)]
    [InlineData(33, 35, 36, 0.50f)]
    [InlineData(32, 32, 32, 0.51f)]
    public void TheMeanOfThreeDrawingTimesStepsTheScale(double a, double b, double c, float expected)
    {
        var dr = Started();
        dr.renderScale = 0.5f;
        Drawn(a, b, c);
        Assert.Equal(expected, dr.renderScale, 4);
    }

    [Fact]
    public void ASlowMachineReachesTheFloorIn55FramesAndTheBuffersFollowInJumps()
    {
        var dr = Started();
        // the limits come from the shipped settings, not the code's fallback
        Assert.DoesNotContain(Logged, l => l.Contains("DynamicResolutionSettings"));
        dr.renderScale = 1f;
        // The cached scale is set along with the live one, so the first resize is measured from
        // full scale.
        dr.cachedRenderScale = 1f;
        int frames = 0;
        var resizes = new List<float>();
        // From 1 down to 0.45 is 0.55, or 55 steps of 0.01. The small tolerance takes up float
        // error from repeated steps, and the limit of 200 ends the loop if the floor is not
        // reached.
        while (dr.renderScale > 0.45f + 1e-4f && frames < 200)
        {
            Drawn(40, 40, 40);
            frames++;
            // Adds a factor only when it differs from the last one noted, so the list's length
            // tells how often the buffers changed, not how many frames ran.
            if (resizes.Count == 0 || resizes[^1] != ScalableBufferManager.widthScaleFactor) resizes.Add(ScalableBufferManager.widthScaleFactor);
        }
        Assert.Equal(55, frames);
        Assert.Equal(0.45f, dr.renderScale, 4);
        Drawn(40, 40, 40);
        Assert.Equal(0.45f, dr.renderScale, 4); // clamped
        // a resize only after more than one step of change: every second step
        Assert.InRange(resizes.Count, 20, 30);
        Assert.Equal(dr.cachedRenderScale, ScalableBufferManager.heightScaleFactor);

        dr.renderScale = 1f;
        // Fast frames would lift the scale by 0.1 over ten steps; it must stop at 1, where the
        // render size equals the display's.
        for (int i = 0; i < 10; i++) Drawn(10, 10, 10);
        Assert.Equal(1f, dr.renderScale);
        dr.GetRenderData(out int w, out int h);
        Assert.Equal((1600, 900), (w, h));
        Assert.Equal(new Vector2(1f, 1f), dr.GetScaleVector2());
    }

    [Fact]
    public void ItHoldsDuringTheSplashAndWithTooFewTimings()
    {
        var dr = Started();
        dr.renderScale = 0.6f;
        Frame(); // no timings yet
        Assert.Equal(0.6f, dr.renderScale);
        SplashScreenController.RUNNING = true;
        Drawn(50, 50, 50);
        Assert.Equal(0.6f, dr.renderScale);
        SplashScreenController.RUNNING = false;
        // The same slow timings that changed nothing during the splash now take one step, 0.6 to
        // 0.59, which shows that the flag was what held it.
        Drawn(50, 50, 50);
        Assert.Equal(0.59f, dr.renderScale, 4);
    }

    [Fact]
    public void ASceneLoadGoesBackToFullScaleAndLetsLevelCamerasScale()
    {
        var dr = Started();
        dr.renderScale = 0.5f;
        ScalableBufferManager.ResizeBuffers(0.5f, 0.5f);
        var scene = EngineRuntime.LoadSceneNow(90, LoadSceneMode.Additive);
        Assert.True(scene.buildIndex > 2);
        Assert.Equal(1f, dr.renderScale);
        Assert.Equal(1f, ScalableBufferManager.widthScaleFactor);
        Assert.All(EngineObject.FindObjectsByType<Camera>(), c => Assert.True(c.allowDynamicResolution, c.name));
    }

    public static TheoryData<int, int, int> Caps => new()
    {
        { 0, 75, 75 },   // unlimited: the refresh rate
        { 30, 75, 30 },
        { 144, 75, 75 }, // above the refresh rate: the refresh rate
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void TheFrameRateIsTheRefreshRateUnderThePlayersCap(int cap, int hz, int expected)
    {
        Screen.currentResolution = new Resolution(1600, 900, hz);
        // Starts at 1 so that the 0 read afterwards shows the controller switching vertical sync
        // off.
        QualitySettings.vSyncCount = 1;
        Started();
        PerformanceManager.TargetFrameRate = cap;
        Frame();
        Assert.Equal(0, QualitySettings.vSyncCount);
        Assert.Equal(expected, Application.targetFrameRate);
    }

    [Fact]
    public void TheCreditsKeepTheirFrameRateAndAnUnsupportedDeviceIsLeftAlone()
    {
        Started();
        LoadFixtureScene("Credits");
        // 30 differs from the 75 the controller would otherwise set, so its survival over three
        // frames shows that the credits are left alone.
        Application.targetFrameRate = 30;
        Frame(3);
        Assert.Equal(30, Application.targetFrameRate);

        // Resets the engine so that the second half starts a new controller with the support flag
        // already off. It must then disable itself and touch neither the scale, the vertical sync
        // nor the frame rate.
        EngineRuntime.Reset();
        SystemInfo.supportsDynamicResolution = false;
        QualitySettings.vSyncCount = 1;
        var dr = Started();
        dr.renderScale = 0.7f;
        Drawn(50, 50, 50);
        Assert.Equal(0.7f, dr.renderScale);
        Assert.False(dr.enabled);
        Assert.Equal(1, QualitySettings.vSyncCount);
        Assert.Equal(-1, Application.targetFrameRate);
    }
}
