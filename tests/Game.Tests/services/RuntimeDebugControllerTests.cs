/*
 * Checks how the frame-rate counter words and colours its average, and who shows the rate in each
 * kind of build. Make builds a counter with its text; the build flag has to be set before it,
 * since the counter settles its state on becoming active. In a development build the counter and
 * the engine overlay take turns, while other builds leave the overlay on.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane.Developer;

namespace Game.Tests;

/// <summary>The frame-rate counter: its average and colours, and one counter in a development build.</summary>
public class RuntimeDebugControllerTests : GameTest
{
    /// <summary>
    /// White holds from 30 up, red between 10 and 30, yellow from 10 down. The colour is taken from
    /// the raw average and the label from the rounded one, so 29.6 reads 30FPS but is red, and 10.2
    /// reads 10FPS but is red too.
    /// </summary>
    [Theory]
    [InlineData(45f, 1f, 1f, 1f, "45FPS")]
    [InlineData(30f, 1f, 1f, 1f, "30FPS")]
    [InlineData(29.6f, 1f, 0f, 0f, "30FPS")]
    [InlineData(20f, 1f, 0f, 0f, "20FPS")]
    [InlineData(10.2f, 1f, 0f, 0f, "10FPS")]
    [InlineData(10f, 1f, 0.92f, 0.016f, "10FPS")]
    [InlineData(8f, 1f, 0.92f, 0.016f, "8FPS")]
    public void An_average_reads_in_whole_frames_in_its_half_transparent_colour(float average, float r, float g, float b, string label)
    {
        Assert.Equal(new Color(r, g, b, 0.5f), RuntimeDebugController.ColourFor(average));
        Assert.Equal(label, RuntimeDebugController.Label(average));
    }

    static (RuntimeDebugController counter, Text text) Make()
    {
        var go = new GameObject("FPS");
        // Kept inactive until the text is assigned, so the counter finds it when it wakes.
        go.SetActive(false);
        var counter = go.AddComponent<RuntimeDebugController>();
        counter.tmpFPScounter = new GameObject("Text").AddComponent<Text>();
        counter.tmpFPScounter.transform.SetParent(go.transform, false);
        go.SetActive(true);
        return (counter, counter.tmpFPScounter);
    }

    [Fact]
    public void A_development_build_shows_the_game_s_counter_alone_and_the_menu_toggles_it()
    {
        Application.isDevelopmentBuild = true;
        var (counter, text) = Make();
        Assert.Same(counter, RuntimeDebugController.Instance);
        Assert.True(text.gameObject.activeSelf);
        Assert.False(Application.overlayShowsFrameRate);
        // a paused game (time scale 0) still counts its frames: the rate is real time
        Time.timeScale = 0f;
        // Forty steps of 0.02 s make 0.8 s of real time, enough for the counter to write an
        // average of 50.
        for (int i = 0; i < 40; i++) EngineRuntime.Step(1f / 50f);
        Time.timeScale = 1f;
        Assert.Equal("50FPS", text.text);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), text.color);

        var menu = new GameObject("Dev").AddComponent<DevMenu>();
        menu.ToggleFPSDisplay();
        Assert.False(text.gameObject.activeSelf);
        Assert.True(Application.overlayShowsFrameRate);
        menu.ToggleFPSDisplay();
        Assert.True(text.gameObject.activeSelf);
        Assert.False(Application.overlayShowsFrameRate);
        // Destroying the counter must hand the display back to the overlay, or no frame rate would
        // be shown at all.
        EngineObject.DestroyImmediate(counter.gameObject);
        Assert.True(Application.overlayShowsFrameRate);
    }

    [Fact]
    public void Other_builds_hide_the_counter_and_leave_the_overlay_as_it_is()
    {
        Application.isDevelopmentBuild = false;
        var (counter, text) = Make();
        Assert.False(text.gameObject.activeSelf);
        Assert.False(counter.enabled);
        Assert.True(Application.overlayShowsFrameRate);
    }
}
