/*
 * Tests the overlays drawn during play: the marker for a cat out of view, the camera dial and a
 * prompt that hides itself. Small builders assemble each one from bare objects, without scene
 * files, and the tests step frames and read back alpha, fill and rotation. Many expected values
 * are worked out from the 1280 by 720 screen or from a frame length of a sixtieth of a second, so
 * changing either means changing the numbers.
 */
using Corvella.UI;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests.frontend;

public class HudTests : GameTest
{
    sealed class MarkerRig
    {
        public required UIPlayerIndicator Marker;
        public required RectTransform Indicator;
        public required CanvasGroup Group;
        public required Transform Cat;
    }

    /// <summary>
    /// The group starts at alpha 0 so that the fade can be measured from nothing, and one frame is
    /// run before the rig is handed to the test.
    /// </summary>
    static MarkerRig Marker()
    {
        Mindpaw.Engine.Screen.SetSize(1280, 720);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var rig = new GameObject("Rig").AddComponent<CameraController>();
        rig.targetCamera = cam;
        var cat = new GameObject("Player").AddComponent<Player>();
        var canvasGo = new GameObject("Hud");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var indicator = new GameObject("Marker").AddComponent<RectTransform>();
        indicator.transform.SetParent(canvasGo.transform, false);
        indicator.sizeDelta = new Vector2(40, 40);
        var group = indicator.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var marker = canvasGo.AddComponent<UIPlayerIndicator>();
        marker.indicator = indicator;
        marker.boundary = new Vector2(20, 30);
        EngineRuntime.StepFrames(1, Dt);
        return new MarkerRig { Marker = marker, Indicator = indicator, Group = group, Cat = cat.transform };
    }

    [Fact]
    public void The_marker_sticks_to_the_right_margin_fades_in_and_vanishes_in_the_frame_the_cat_is_back()
    {
        var m = Marker();
        m.Cat.position = new Vector3(500, 0, 10);
        Frame();
        // Half of the 1280 screen is 640; less the margin of 20 and the marker's width of 40, that
        // leaves 580.
        Assert.Equal(640 - 20 - 40, m.Indicator.anchoredPosition.X, 1);
        float first = m.Group.alpha;
        // The first frame must start the fade without jumping far into it.
        Assert.InRange(first, 0.001f, 0.1f);
        Frame(600);
        Assert.Equal(1f, m.Group.alpha);
        // The flag reads the other way round from its name: false while the marker is on screen,
        // true once the cat is back in view.
        Assert.False(m.Marker.show);

        m.Cat.position = new Vector3(0, 0, 10);
        Frame();
        Assert.Equal(0f, m.Group.alpha);
        Assert.True(m.Marker.show);
    }

    [Fact]
    public void The_cat_behind_the_camera_shows_the_marker_though_its_projection_falls_inside()
    {
        // Straight behind the camera, the cat projects onto the middle of the screen, so a test of
        // screen bounds alone would take it for visible.
        var m = Marker();
        m.Cat.position = new Vector3(0, 0, -10);
        Frame(3);
        Assert.False(m.Marker.show);
        Assert.True(m.Group.alpha > 0f);
    }

    static CameraRotationIndicator Dial()
    {
        var go = new GameObject("Dial");
        go.AddComponent<RectTransform>();
        var dial = go.AddComponent<CameraRotationIndicator>();
        dial.cameraRangeImage = new GameObject("Range").AddComponent<Image>();
        dial.currentCameraImage = new GameObject("View").AddComponent<Image>();
        dial.canvasGroup = go.AddComponent<CanvasGroup>();
        return dial;
    }

    /// <summary>
    /// Takes the turn about Z out of the quaternion. Atan2 gives -180 to 180, and adding 360 before
    /// the remainder moves that to 0 up to 360, so -90 becomes 270.
    /// </summary>
    static float ZAngle(Transform t)
    {
        var q = t.localRotation;
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        return (z + 360f) % 360f;
    }

    /// <summary>
    /// The range arc turns to 180 less half its span: limits -60 and 60 give 120. The view moves
    /// from there at the lower limit to 180 plus half the span less its own 30 degrees at the
    /// upper. With limits 80 and 20 and the camera at 80, that is 180 + 30 - 30 = 180.
    /// </summary>
    [Theory]
    [InlineData(-60f, 60f, 0f, 120f, 120f, 165f)]
    [InlineData(20f, 80f, 20f, 60f, 150f, 150f)]
    [InlineData(80f, 20f, 80f, 60f, 150f, 180f)]
    [InlineData(20f, 80f, 50f, 60f, 150f, 165f)]
    [InlineData(45f, 45f, 45f, 0f, 180f, 180f)]
    public void The_dial_arc_spans_the_limits_in_either_order_and_equal_limits_draw_none(float min, float max, float current, float range, float rangeTurn, float viewTurn)
    {
        var dial = Dial();
        dial.canvasGroup!.alpha = 0.2f;
        // Alpha and timer start at wrong values to prove that an update resets both.
        dial.hideTimer = 2f;
        dial.UpdateUI(min, max, 30f, current);
        Assert.Equal(range / 360f, dial.cameraRangeImage!.fillAmount, 4);
        Assert.Equal(rangeTurn, ZAngle(dial.cameraRangeImage.transform), 2);
        Assert.Equal(30f / 360f, dial.currentCameraImage!.fillAmount, 4);
        Assert.Equal(viewTurn, ZAngle(dial.currentCameraImage.transform), 2);
        Assert.Equal((1f, 0f), (dial.canvasGroup.alpha, dial.hideTimer));
    }

    [Fact]
    public void The_shared_dial_feeds_every_dial_under_it_and_an_update_during_the_fade_restarts_the_hang()
    {
        var core = Fixture.GameCore();
        core.Game.globalCameraSettings = DataAsset.Create<GlobalCameraSetttings>();
        new GameObject("Rig").AddComponent<CameraController>();
        var root = new GameObject("Dials");
        var dials = new[] { Dial(), Dial() };
        foreach (var d in dials) d.transform.SetParent(root.transform, false);
        var shared = root.AddComponent<CameraRotationUIShared>();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.fieldOfView = 45f;
        shared.UpdateFromCamea(0f, cam, -90f, 90f);
        Assert.All(dials, d => Assert.Equal(45f / 360f, d.currentCameraImage!.fillAmount, 4));

        // the hang counts one frame time per two frames, so it lasts twice the hang time
        Frame(60 * 2);
        Assert.Equal(1f, dials[0].canvasGroup!.alpha);
        Frame(105);
        float fading = dials[0].canvasGroup!.alpha;
        Assert.InRange(fading, 0.05f, 0.95f);
        // This update comes in mid-fade. The full alpha after another 120 frames shows that the
        // hang began again rather than carrying on.
        shared.UpdateFromCamea(10f, cam, -90f, 90f);
        Frame(60 * 2);
        Assert.Equal(1f, dials[0].canvasGroup!.alpha);
        Frame(60 * 5);
        Assert.Equal(0f, dials[1].canvasGroup!.alpha, 3);
    }

    /// <summary>
    /// The values around one half at 0.75 and 5.75 seconds fit fades of 1.5 seconds, in from the
    /// start and out from second 5, so by 7 seconds the group is gone.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.45f, 0.55f, true)]
    [InlineData(4.9f, 1f, 1f, true)]
    [InlineData(5.75f, 0.45f, 0.55f, true)]
    [InlineData(7f, 0f, 0f, false)]
    public void A_timed_group_shows_for_five_seconds_then_fades_out_and_ignores_the_pointer(float seconds, float low, float high, bool pointer)
    {
        new GameObject("Loader").AddComponent<SceneController>().currentScene = 5;
        var go = new GameObject("Prompt");
        // The object is off while its parts are added, so the control finds the group in place
        // when it wakes.
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<TempShowUIControl>();
        go.SetActive(true);
        Frame(Mathx.RoundToInt(seconds * 60f));
        Assert.InRange(group.alpha, low, high);
        Assert.Equal(pointer, group.blocksRaycasts);
    }

    [Fact]
    public void A_timed_group_on_the_splash_stays_hidden_until_shown_again()
    {
        var go = new GameObject("Prompt");
        var group = go.AddComponent<CanvasGroup>();
        var temp = go.AddComponent<TempShowUIControl>();
        // After two seconds the group in the timed test would be fully visible; here, with no
        // scene controller made, it is still hidden.
        Frame(120);
        Assert.Equal((0f, false, true), (group.alpha, group.blocksRaycasts, temp.m_fading));
    }
}
