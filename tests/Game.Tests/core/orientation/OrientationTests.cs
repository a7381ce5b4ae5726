/*
 * Checks how the orientation controller picks portrait or landscape from the window size, keeps
 * matching panels active, and tells phones from other devices by physical size. The window tests
 * run the load-time hooks first, because the controller instance they use exists only after that,
 * and then add panels and step frames. The size tests call static functions with plain numbers and
 * need no scene.
 */
using Corvella;
using CV;
using Mindpaw.Engine;
using Ostrevane;
using Xunit;

namespace Game.Tests;

public class OrientationTests : SaveTestBase
{
    /// <summary>
    /// The object stays inactive until its orientation is assigned, so the component starts up with
    /// the right value and lands in the right list.
    /// </summary>
    static GameObject Element(SimpleOrientation orientation)
    {
        var go = new GameObject(orientation + " panel");
        go.SetActive(false);
        go.AddComponent<GenericUIOrientation>().orientation = orientation;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// In the third row the game boots at 720x1280 as portrait, the window turns to 1280x720, and
    /// one Landscape event is heard. The first two rows hear one event although nothing changed. A
    /// square window, 800x800, counts as portrait and raises no event.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, SimpleOrientation.Landscape, new[] { SimpleOrientation.Landscape })]
    [InlineData(720, 1280, 720, 1280, SimpleOrientation.Portrait, new[] { SimpleOrientation.Portrait })]
    [InlineData(720, 1280, 1280, 720, SimpleOrientation.Landscape, new[] { SimpleOrientation.Landscape })]
    [InlineData(800, 800, 800, 800, SimpleOrientation.Portrait, new SimpleOrientation[0])]
    public void The_window_shape_decides_at_boot_and_again_one_frame_later(int w0, int h0, int w1, int h1, SimpleOrientation expected, SimpleOrientation[] confirmed)
    {
        Screen.SetSize(w0, h0);
        GameBoot.RunLoadTimeHooks();
        var first = OrientationController.CurrentOrientation;
        var heard = new List<SimpleOrientation>();
        // The listener joins after boot, so the list holds only what later frames raise.
        OrientationController.Instance!.OnOrientationChanged.AddListener(heard.Add);
        var portrait = Element(SimpleOrientation.Portrait);
        var landscape = Element(SimpleOrientation.Landscape);
        // These two checks use the boot orientation, not the expected one, since the third row
        // swaps its panels only after the resize below.
        Assert.Equal(first == SimpleOrientation.Landscape, landscape.activeSelf);
        Assert.Equal(first == SimpleOrientation.Portrait, portrait.activeSelf);

        Screen.SetSize(w1, h1);
        Frame(3);

        Assert.Equal(expected, OrientationController.CurrentOrientation);
        Assert.Equal(confirmed, heard);
        Assert.Equal(expected == SimpleOrientation.Portrait, portrait.activeSelf);
        Assert.Equal(expected == SimpleOrientation.Landscape, landscape.activeSelf);
        Assert.True(OrientationController.Instance.enabled);
        Assert.Equal("OrientrationController", OrientationController.Instance.name);
    }

    [Fact]
    public void Elements_registered_and_destroyed_leave_the_lists()
    {
        GameBoot.RunLoadTimeHooks();
        var controller = OrientationController.Instance!;
        var panel = Element(SimpleOrientation.Landscape);
        Assert.Single(controller.landscapeElements);

        EngineObject.Destroy(panel);
        // The lists are read only after frames have passed, which gives the destruction time to
        // take effect.
        Frame(2);

        Assert.Empty(controller.landscapeElements);
        Assert.Empty(controller.allElements);
    }

    /// <summary>
    /// The diagonal in inches decides: 2400x1080 at 400 dpi is about 2632 pixels or 6.6 inches, a
    /// phone, while 2560x1600 at 300 dpi is about 10.1 inches and is not. The same small screen on
    /// Linux, or with a dpi of 0, is refused.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 2400, 1080, 400f, true)]
    [InlineData(RuntimePlatform.Android, 2560, 1600, 300f, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, 1170, 2532, 460f, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, 2400, 1080, 400f, false)]
    [InlineData(RuntimePlatform.Android, 2400, 1080, 0f, false)]
    public void Only_small_android_and_ios_screens_are_phones(RuntimePlatform platform, int w, int h, float dpi, bool phone)
    {
        Assert.Equal(phone, OrientationController.IsPhoneSized(platform, w, h, dpi));
    }

    /// <summary>
    /// A 3000x4000 screen has a diagonal of 5000 pixels, so 1000 dpi gives 5 inches and 25 dpi
    /// gives 200. Both limits are still accepted; 1001, 24 and 0 fall outside and give 5000 / 150,
    /// about 33.3 inches.
    /// </summary>
    [Theory]
    [InlineData(1000f, 5f)]
    [InlineData(1001f, 5000f / 150f)]
    [InlineData(25f, 200f)]
    [InlineData(24f, 5000f / 150f)]
    [InlineData(0f, 5000f / 150f)]
    public void The_device_diagonal_replaces_an_implausible_dpi_with_150(float dpi, float inches)
    {
        Assert.Equal(inches, DevicePropertyHandler.DiagonalInches(3000, 4000, dpi), 3);
    }
}
