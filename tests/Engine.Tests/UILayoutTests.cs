/*
 * Checks where UI elements end up on screen, how they are grouped for drawing and which part of a
 * filled image is shown. Most tests build a small canvas with the base class's Make helpers, run
 * Frame() so that the layout pass happens, and then read rectangles or world corners. Canvas units
 * times the canvas's scaleFactor give screen pixels. World corners start at the bottom-left and go
 * on to top-left and top-right.
 */
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Xunit;

namespace Engine.Tests;

public class UILayoutTests : UITestBase
{
    [Theory]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(1280, 1024, 0f, 1f)]       // width matched
    [InlineData(1280, 1024, 1f, 1.4222f)]  // height matched
    [InlineData(2560, 720, 0.5f, 1.4142f)] // half way, in log space: sqrt(2 * 1)
    [InlineData(720, 1280, 0f, 0.6667f)]   // portrait uses its own reference, 1080 wide
    public void ScaleWithScreenSizeFollowsTheReferenceOfTheOrientation(int w, int h, float match, float expected)
    {
        Screen.SetSize(w, h);
        var c = MakeCanvas("C");
        c.uiScaleMode = Canvas.ScaleMode.ScaleWithScreenSize;
        c.referenceResolution = new Vector2(1280, 720);
        c.portraitReferenceResolution = new Vector2(1080, 1920);
        c.matchWidthOrHeight = match;
        Assert.Equal(expected, c.scaleFactor, 3);
        Frame();
        // The canvas rectangle is the screen in canvas units, for example 1920x1080 / 1.5 =
        // 1280x720. It is read after a frame, while scaleFactor is already right before one.
        Assert.Equal(new Vector2(w, h) / c.scaleFactor, c.rectTransform.rect.size);
    }

    [Fact]
    public void AnchorsAndOffsetsPlaceRectanglesInScreenPixels()
    {
        Screen.SetSize(1920, 1080);
        var c = MakeCanvas("C");
        c.uiScaleMode = Canvas.ScaleMode.ScaleWithScreenSize;
        c.referenceResolution = new Vector2(1280, 720); // scale 1.5
        var panel = Make<RectTransform>("Panel", c, Vector2.Zero, Vector2.Zero);
        panel.anchorMin = new Vector2(0, 0);
        // The anchors span the full width and the lower half of the 1280x720 canvas, so x 0-1280
        // and y 0-360. The offsets then pull the edges in to x 10-1270 and y 20-340, which is the
        // size 1260x320 checked below.
        panel.anchorMax = new Vector2(1, 0.5f);
        panel.offsetMin = new Vector2(10, 20);
        panel.offsetMax = new Vector2(-10, -20);
        var dot = Make<RectTransform>("Dot", panel, Vector2.Zero, new Vector2(20, 20));
        dot.anchorMin = dot.anchorMax = new Vector2(1, 1);
        // The dot's centre lies 10 units in from the panel's top-right corner, at (1260, 330).
        // Being 20 units wide and high it covers x 1250-1270 and y 320-340.
        dot.anchoredPosition = new Vector2(-10, -10);
        Frame();
        Assert.Equal(new Vector2(1260, 320), panel.rect.size);
        var corners = new Vector3[4];
        dot.GetWorldCorners(corners);
        // the panel's top-right corner is at (1270, 340) canvas units, the dot 20 units inside it
        Assert.True(Vec.Approximately(new Vector3(1250 * 1.5f, 320 * 1.5f, 0), corners[0], 0.01f), corners[0].ToString());
        Assert.True(Vec.Approximately(new Vector3(1270 * 1.5f, 340 * 1.5f, 0), corners[2], 0.01f), corners[2].ToString());

        Screen.SetSize(1280, 720); // the screen shrinks: the layout follows on the next frame
        Frame();
        dot.GetWorldCorners(corners);
        // At 1280x720 the scale is 1, so canvas units and pixels are the same.
        Assert.True(Vec.Approximately(new Vector3(1270, 340, 0), corners[2], 0.01f), corners[2].ToString());
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        var c = MakeCanvas("C");
        var box = Make<RectTransform>("Box", c, new Vector2(100, 100), new Vector2(50, 50));
        Frame();
        box.transform.position += new Vector3(0, 40, 0);
        // Read without a frame in between: the move of the transform must reach anchoredPosition
        // at once, or the next layout pass would put the box back at 100.
        Assert.Equal(new Vector2(100, 140), box.anchoredPosition);
        Frame();
        Assert.Equal(140f, box.transform.position.Y, 3); // the layout pass keeps the move
        box.sizeDelta = new Vector2(80, 80);
        // A new size leaves the position alone.
        Assert.Equal(new Vector2(100, 140), box.anchoredPosition);
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenWithPaddingAndSpacing()
    {
        var c = MakeCanvas("C");
        var list = Make<VerticalLayoutGroup>("List", c, new Vector2(200, 400), new Vector2(200, 400));
        list.padding = new LayoutGroup.Padding { left = 10, top = 20 };
        list.spacing = 5;
        list.childAlignment = TextAlignment.Top;
        var a = Make<RectTransform>("A", list, Vector2.Zero, new Vector2(100, 30));
        var hidden = Make<RectTransform>("Hidden", list, Vector2.Zero, new Vector2(100, 30));
        // An inactive child takes neither height nor spacing. If it counted, B's top would be 30 +
        // 5 lower, at 510 instead of 545.
        hidden.gameObject.SetActive(false);
        var b = Make<RectTransform>("B", list, Vector2.Zero, new Vector2(60, 50));
        Frame();
        var corners = new Vector3[4];
        a.GetWorldCorners(corners);
        // the list spans x 100-300, y 200-600; inside the padding the column is 190 wide from x 110
        Assert.True(Vec.Approximately(new Vector3(110 + 45, 600 - 20, 0), corners[1], 0.01f), corners[1].ToString());
        // Children are centred in the 190 wide column: A starts (190 - 100) / 2 = 45 in, B (190 -
        // 60) / 2 = 65 in.
        b.GetWorldCorners(corners);
        Assert.True(Vec.Approximately(new Vector3(110 + 65, 600 - 20 - 30 - 5, 0), corners[1], 0.01f), corners[1].ToString());
    }

    [Fact]
    public void GroupAlphaMultipliesDownAndCanvasesDrawInSortOrder()
    {
        var back = MakeCanvas("Back", sortingOrder: 2);
        var front = MakeCanvas("Front", sortingOrder: 1);
        var outer = Make<Image>("Outer", back, new Vector2(100, 100), new Vector2(50, 50));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Make<Image>("Inner", outer, Vector2.Zero, new Vector2(10, 10));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var free = Make<Image>("Free", outer, Vector2.Zero, new Vector2(10, 10));
        var g = free.gameObject.AddComponent<CanvasGroup>();
        g.alpha = 0.8f;
        // Free drops the 0.5 of Outer and keeps its own 0.8, while Inner multiplies to 0.5 * 0.5 =
        // 0.25.
        g.ignoreParentGroups = true;
        Make<Image>("Ahead", front, Vector2.Zero, new Vector2(10, 10));
        var popup = Make<Image>("Popup", outer, Vector2.Zero, new Vector2(10, 10));
        var sub = popup.gameObject.AddComponent<Canvas>();
        // Gives Popup a batch of its own at order -1, although it sits below Outer in the Back
        // canvas.
        sub.overrideSorting = true;
        sub.sortingOrder = -1;
        Frame();
        var batches = UISystem.CollectBatches();
        // Lower orders come first: -1, 1, 2.
        Assert.Equal(["Popup", "Front", "Back"], batches.Select(b => b.canvas.name));
        // ToDictionary throws on a repeated name and the whole dictionary is compared, so this
        // also shows that Popup is not listed a second time under Back.
        var alphas = batches[2].items.ToDictionary(i => i.graphic.name, i => i.alpha);
        Assert.Equal(new Dictionary<string, float> { ["Outer"] = 0.5f, ["Inner"] = 0.25f, ["Free"] = 0.8f }, alphas);
        Assert.Equal(0.5f, batches[0].items.Single().alpha); // a sorted sub-canvas keeps the groups above it
    }

    [Fact]
    public void BatchesAreGatheredAfreshEachTimeAndWorldLabelsFollowTheirText()
    {
        var a = MakeCanvas("A", sortingOrder: 0);
        var b = MakeCanvas("B", sortingOrder: 1);
        Make<Image>("One", a, Vector2.Zero, new Vector2(10, 10));
        Make<Image>("Two", b, Vector2.Zero, new Vector2(10, 10));
        Frame();
        Assert.Equal([1, 1], UISystem.CollectBatches().Select(x => x.items.Count));
        b.gameObject.SetActive(false);
        // No frame runs after B is switched off, so the change must show in the next call itself.
        // A single item in A shows that nothing is left over from the first call.
        var again = UISystem.CollectBatches();
        Assert.Equal("A", Assert.Single(again).canvas.name);
        Assert.Equal("One", Assert.Single(again[0].items).graphic.name);

        var label = new GameObject("label").AddComponent<WorldText>();
        label.text = "ab";
        // The width is kept in a local because the same label is measured again once its text has
        // changed.
        float two = label.size.X;
        // The same text and the same argument must return the same layout object, and another
        // argument a different one.
        Assert.Same(label.Layout(12f), label.Layout(12f));
        label.text = "abcd";
        // Twice the letters need not be exactly twice as wide, so the check asks for more than one
        // and a half times.
        Assert.True(label.size.X > two * 1.5f, $"{label.size.X} after {two}");
        Assert.NotSame(label.Layout(12f), label.Layout(14f));
    }

    /// <summary>
    /// Points are shares of the image, with (0,0) at the bottom-left. Radial fills start from the
    /// centre; origin 0 begins at the bottom edge and origin 2 at the top. A clockwise quarter from
    /// the bottom therefore covers the lower left. Horizontal with origin 1 fills from the right:
    /// 0.3 leaves x 0.7 to 1.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, "0.5,0.5 0.5,0 0,0 0,0.5")]
    [InlineData(Image.FillMethod.Radial360, 0, false, 0.25f, "0.5,0.5 0.5,0 1,0 1,0.5")]
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.5f, "0.5,0.5 0.5,1 1,1 1,0 0.5,0")]
    [InlineData(Image.FillMethod.Horizontal, 1, true, 0.3f, "0.7,0 1,0 1,1 0.7,1")]
    [InlineData(Image.FillMethod.Vertical, 0, true, 0.5f, "0,0 1,0 1,0.5 0,0.5")]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0f, "")]
    public void FilledImagesShowTheirShare(Image.FillMethod method, int origin, bool clockwise, float amount, string expected)
    {
        var img = new GameObject("I").AddComponent<Image>();
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        var points = new List<Vector2>();
        img.GetFillPolygon(points);
        // Rounding to three places hides float noise, such as in 1 - 0.3. No points join to an
        // empty string, which is what the row with amount 0 expects.
        Assert.Equal(expected, string.Join(" ", points.Select(p => $"{p.X:0.###},{p.Y:0.###}")));
    }
}
