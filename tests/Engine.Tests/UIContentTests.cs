/*
 * Loads scenes from JSON content and checks that the UI built from them works. One test drives the
 * repository's sample scene with mouse and keys through the base class's input helpers; the other
 * writes a small scene into the test's data folder. Both set Content.Root before loading, because
 * the scene path is relative to it.
 */
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Xunit;

namespace Engine.Tests;

public class UIContentTests : UITestBase
{
    [Fact]
    public void SampleSceneCountsClicksAndMovesItsSliderByMouseAndKeys()
    {
        Content.Root = RepoContent.Root;
        EngineRuntime.LoadSceneNow("Scenes/UiSample.scene.json");
        Frame();
        var sample = EngineObject.FindFirstObjectByType<UiSampleController>()!;
        var button = GameObject.Find("Button")!;
        var slider = sample.slider!;
        Assert.Equal("Volume <b>50%</b>", sample.valueLabel!.text);
        Assert.Same(button, EventSystem.current!.currentSelectedGameObject);

        // the panel sits 40 px from the bottom-left at scale 1 (1280x720); the button is 110 px below its top
        var corners = new Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 are the bottom-left and top-right, so their mean is the centre, expected
        // at (260, 260).
        var centre = (corners[0] + corners[2]) / 2;
        Assert.True(Vec.Approximately(new Vector3(40 + 220, 40 + 330 - 110, 0), centre, 0.01f), centre.ToString());

        Click(new Vector2(centre.X, centre.Y));
        // Return goes to the selected button, which makes the second click after the mouse's.
        Tap(KeyCode.Return);
        Assert.Equal(2, sample.clicks);
        Assert.Equal("Clicked 2 times", sample.clickLabel!.text);

        // The slider must be selected before the right arrow can change its value; one press then
        // adds 0.1.
        Tap(KeyCode.DownArrow);
        Assert.Same(slider.gameObject, EventSystem.current.currentSelectedGameObject);
        Tap(KeyCode.RightArrow);
        Assert.Equal(0.6f, slider.value, 4);
        Assert.Equal("Volume <b>60%</b>", sample.valueLabel.text);

        slider.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        Click(new Vector2(corners[0].X + 10 + 300 * 0.25f, (corners[0].Y + corners[1].Y) / 2)); // the handle area is inset 10 px
        Assert.Equal(0.25f, slider.value, 2);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void ComponentsListedAfterTheOnesThatRequireThemAreNotDoubled()
    {
        var root = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "Scenes", "Ui.scene.json"), """
        { "objects": [ { "name": "Canvas", "components": [ { "$type": "Canvas" } ],
            "children": [ { "name": "Box", "components": [
              { "$type": "Image", "color": "#FF000080" },
              { "$type": "RectTransform", "sizeDelta": [30, 40] } ] } ] } ] }
        """);
        Content.Root = root;
        EngineRuntime.LoadSceneNow("Scenes/Ui.scene.json");
        var box = GameObject.Find("Box")!;
        // Image comes first in the list and needs a RectTransform, so one may exist already when
        // the listed one is read. Its size must land on that same component.
        Assert.Single(box.GetComponents<RectTransform>());
        Assert.Equal(new Vector2(30, 40), box.GetComponent<RectTransform>()!.sizeDelta);
    }
}
