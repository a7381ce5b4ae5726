using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests.frontend;

public class SplashTests : GameTest
{
    [Theory]
    [InlineData(4, 1800, 4096, 4096, 900, 720)]
    [InlineData(4, 1800, 4096, 4000, 650, 512)]   // system memory at the edge: middle
    [InlineData(2, 1800, 8192, 8192, 650, 512)]   // too few cores for high
    [InlineData(8, 1200, 8192, 8192, 500, 380)]   // a slow clock (the desktop reports 0) is low
    [InlineData(8, 3000, 3000, 8192, 500, 380)]
    public void The_device_class_picks_the_short_sides(int cores, int mhz, int vram, int ram, int screen, int render) =>
        Assert.Equal((screen, render), SplashScreenController.DeviceClass(cores, mhz, vram, ram));

    [Fact]
    public void The_device_rule_logs_and_fills_the_render_size_but_leaves_the_window_alone()
    {
        var (w, h) = (Screen.width, Screen.height);
        new GameObject("Splash").AddComponent<SplashScreenController>();
        Frame();
        Assert.Contains(Logged, l => l.Contains(" :: VRAM:") && l.Contains(" :: RAM:"));
        Assert.Equal((w, h), (Screen.width, Screen.height));
        Assert.Null(Screen.PendingResolution);
        int shortSide = Math.Min(SplashScreenController.WIDTH, SplashScreenController.HEIGHT);
        Assert.Contains(shortSide, new[] { 380, 500, 512, 650, 720, 900 });
        Assert.Equal(w >= h, SplashScreenController.WIDTH >= SplashScreenController.HEIGHT);
    }
}
