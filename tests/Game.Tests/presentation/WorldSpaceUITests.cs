/*
 * Exercises floating world labels through whole lifetimes: text set, cascaded, held, faded and
 * destroyed, plus turning toward the camera and the highlight pulse. The Label helper builds a
 * main camera and one label, and the tests then advance engine time in Dt steps and read the text,
 * colour, scale or rotation between steps. The moments sampled are offsets from the call that
 * starts the effect, so adding or moving a step shifts the later expectations of that test.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests;

public class WorldSpaceUITests : GameTest
{
    /// <summary>
    /// The label object stays inactive while its text, background and scale target are attached, so
    /// the component first goes active with all of them in place.
    /// </summary>
    static (WorldSpaceUI label, Transform camera) Label(Vector3 cameraAt)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = cameraAt;
        var go = new GameObject("Label");
        go.SetActive(false);
        go.AddComponent<WorldText>();
        var bg = new GameObject("Background");
        bg.transform.SetParent(go.transform, false);
        bg.AddComponent<SpriteRenderer>();
        var label = go.AddComponent<WorldSpaceUI>();
        label.transformToScaleOnHighlight = go.transform;
        go.SetActive(true);
        return (label, cam.transform);
    }

    [Fact]
    public void A_label_shows_its_line_marker_as_a_break_and_cascades_its_text_in_its_time()
    {
        var (label, _) = Label(new Vector3(0, 5, -5));
        label.SetText("one[NL]two", false);
        Assert.Equal("one\ntwo", label.text!.text);
        label.SetText("twenty characters!!!", false);
        // Twenty characters appear at about ten a second: roughly ten after 1 s and all by 2.05 s.
        // The wait of 2.5 s and half of the 1.5 s fade bring alpha near 0.5, and 0.85 s more
        // passes the end.
        label.BeginCascade(true, 2.5f, 1.5f);
        Assert.NotEmpty(label.text.text);
        EngineRuntime.StepSeconds(1f, Dt);
        Assert.InRange(label.text.text.Length, 8, 12);
        EngineRuntime.StepSeconds(1.05f, Dt);
        Assert.Equal("twenty characters!!!", label.text.text);
        Assert.True(label.GetComponentInChildren<SpriteRenderer>()!.size.X > 0f);
        EngineRuntime.StepSeconds(2.5f + 0.75f, Dt);
        Assert.InRange(label.text.color.a, 0.3f, 0.7f);
        EngineRuntime.StepSeconds(0.85f, Dt);
        // A destroyed engine object converts to false, so this checks that the label has removed
        // itself.
        Assert.False(label);
    }

    [Theory]
    [InlineData(0f, 20f, -1f)]   // steeply down on the label
    [InlineData(6f, 2f, 6f)]
    [InlineData(-3f, 4f, 0f)]
    public void A_label_turns_about_the_vertical_alone_and_reads_from_the_camera(float x, float y, float z)
    {
        var (label, cam) = Label(new Vector3(x, y, z));
        Frame();
        var q = label.transform.rotation;
        Assert.Equal(1f, q.Length(), 4);
        // A unit rotation that leaves the up vector's Y at 1 has no tilt, so what remains is a
        // turn about the vertical.
        Assert.Equal(Vector3.UnitY.Y, q.Rotate(Vector3.UnitY).Y, 4);
        // the text's front (its -z after the half turn) points at the camera across the ground
        var back = q.Rotate(-Vector3.UnitZ);
        var toCamera = Vector3.Normalize(new Vector3(cam.position.X, 0, cam.position.Z));
        Assert.True(Vector3.Dot(new Vector3(back.X, 0, back.Z), toCamera) > 0.99f);
    }

    [Fact]
    public void A_highlight_pulse_takes_its_three_and_a_half_seconds_and_leaves_the_label_at_rest()
    {
        var (label, _) = Label(new Vector3(0, 5, -5));
        Frame();
        label.SetText("3", true);
        // Half of 3.5 s is the peak at double size. At 3.25 s the scale is still above rest, and
        // at 3.55 s it must be exactly one, not merely close.
        EngineRuntime.StepSeconds(1.75f, Dt);
        Assert.Equal(2f, label.transform.localScale.X, 2);
        EngineRuntime.StepSeconds(1.5f, Dt);
        Assert.True(label.transform.localScale.X > 1.01f);
        EngineRuntime.StepSeconds(0.3f, Dt);
        Assert.Equal(Vector3.One, label.transform.localScale);
    }

    [Fact]
    public void Each_tap_on_a_caption_makes_another_label_that_reveals_waits_fades_and_goes()
    {
        var (template, _) = Label(new Vector3(0, 5, -5));
        var caption = new GameObject("Sign").AddComponent<WorldSpaceUITrigger>();
        (caption.textPrefab, caption.text, caption.positionOffset, caption.cascadeText) = (template.gameObject, "1 2 3", new Vector3(0, 1, 0), true);
        for (int i = 0; i < 3; i++) caption.Trigger();
        Frame();
        // The template is a live label in the scene too, so it is left out of the count.
        var labels = EngineObject.FindObjectsByType<WorldSpaceUI>().Where(l => l != template).ToList();
        Assert.Equal(3, labels.Count);
        Assert.All(labels, l => Assert.Equal(new Vector3(0, 1, 0), l.transform.position));
        // revealed in half a second, faded from 2.5 s later over 1.5 s
        EngineRuntime.StepSeconds(0.6f + 2.5f + 0.7f, Dt);
        Assert.All(labels, l => Assert.True(l && l.text!.color.a < 0.9f && l.text.text == "1 2 3"));
        EngineRuntime.StepSeconds(1f, Dt);
        Assert.All(labels, l => Assert.False(l));
    }
}
