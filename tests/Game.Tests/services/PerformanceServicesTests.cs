/*
 * Covers the screen size helper, the performance manager's view of the device and the purge on low
 * memory. The display and the device support flag are static, so they are set before the manager
 * is first read, and the flag is put back in a finally block.
 */
using Mindpaw.Engine;
using Ostrevane.Performance;

namespace Game.Tests.services;

public class PerformanceServicesTests : GameTest
{
    /// <summary>
    /// Both sides are scaled by target over the short side, whichever side that is: 2400x1080 at
    /// 720 gives a factor of 2/3 and so 1600x720. The last case scales up, 1280x720 by 1.5.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 720, 1600, 720)]
    [InlineData(1080, 2400, 720, 720, 1600)]
    [InlineData(1000, 1000, 720, 720, 720)]
    [InlineData(1280, 720, 1080, 1920, 1080)]
    public void TheShortSideBecomesTheTarget(int w, int h, int target, int expectedW, int expectedH)
    {
        Screen.SetSize(w, h);
        ScreenResolutionHelper.GetScreenResolutionAtTargetRes(target, out int cw, out int ch, false, false);
        Assert.Equal((expectedW, expectedH), (cw, ch));
        Assert.Contains(Logged, l => l.Contains("PERF :: SETTING RES TO :: "));
    }

    [Fact]
    public void TheDeviceStateFollowsTheDisplayAndEachLowMemoryNoticePurges()
    {
        Screen.currentResolution = new Resolution(2560, 1440, 144);
        SystemInfo.supportsDynamicResolution = true;
        try
        {
            var perf = PerformanceManager.Instance;
            Assert.Equal(2560, perf.DefaultResolution.width);
            Assert.True(perf.PlatformAndGraphicsDeviceSupportAdaptiveResolution);
            Assert.Equal(60, PerformanceManager.TargetFrameRate);
            Assert.Null(perf.DynamicResolutionController);
            var first = new GameObject("dr").AddComponent<DynamicResolutionController>();
            Assert.Same(first, perf.DynamicResolutionController);
        }
        finally { SystemInfo.supportsDynamicResolution = false; }

        GCController.InitializeGCController();
        Frame();
        Application.RaiseLowMemory();
        Application.RaiseLowMemory();
        // Each notice writes both a purge line and a plain warning line, so two notices must leave
        // two of each.
        Assert.Equal(2, Logged.Count(l => l.Contains("GC PURGE :: LOW MEMORY WARNING RECEIVED with size: ")));
        Assert.Equal(2, Logged.Count(l => l.StartsWith("LOW MEMORY WARNING RECEIVED with size: ", StringComparison.Ordinal)));
    }
}
