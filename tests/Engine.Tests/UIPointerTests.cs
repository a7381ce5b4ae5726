/*
 * Sends mouse input to overlapping, nested and scrolling UI and checks which object reacts.
 * Handlers on the buttons and images write to the shared _log, so one list shows both what
 * happened and in which order. Pointer moves and presses take effect when the next Frame() reads
 * the input, which is why frames stand between the steps.
 */
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Xunit;

namespace Engine.Tests;

public class UIPointerTests : UITestBase
{
    readonly EventSystem _es;
    readonly List<string> _log = new();
    /// <summary>
    /// The middle of a 1280x720 screen.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);

    public UIPointerTests() { _es = MakeEventSystem(); }

    /// <summary>
    /// Logs the button's name at the time of the click and returns the button, so that it can wrap
    /// MakeButton.
    /// </summary>
    Button Counted(Button b)
    {
        b.onClick.AddListener(() => _log.Add("click " + b.name));
        return b;
    }

    [Theory]
    [InlineData("none", "click Top")]
    [InlineData("top canvas group lets rays through", "click Bottom")]
    [InlineData("top canvas has no raycaster", "click Bottom")]
    [InlineData("top graphic is no raycast target", "click Bottom")]
    [InlineData("bottom canvas sorts above", "click Bottom")]
    [InlineData("top covered by a panel of the same canvas", "")]
    public void ClickGoesToTheTopMostGraphicThatTakesThePointer(string change, string expected)
    {
        var bottom = MakeCanvas("Low", sortingOrder: 0);
        var top = MakeCanvas("High", sortingOrder: 5, raycaster: change != "top canvas has no raycaster");
        // Larger than the default and at the same spot, so the pointer at Centre is over both
        // buttons and the one on top decides.
        Counted(MakeButton("Bottom", bottom, Centre, new Vector2(300, 300)));
        var topButton = Counted(MakeButton("Top", top, Centre));
        switch (change)
        {
            case "top canvas group lets rays through": top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "top graphic is no raycast target": topButton.GetComponent<Image>()!.raycastTarget = false; break;
            case "bottom canvas sorts above": bottom.sortingOrder = 10; break;
            // The panel is added after the button and so lies above it. It takes the pointer but
            // has no click handler, and the click must not fall through to either button.
            case "top covered by a panel of the same canvas": Make<Image>("Panel", top, Centre, new Vector2(50, 50)); break;
        }
        Frame();
        Click(Centre);
        Assert.Equal(expected, string.Join(",", _log));
    }

    [Fact]
    public void PressAndReleaseOnDifferentButtonsIsNoClick()
    {
        var canvas = MakeCanvas("C");
        Counted(MakeButton("A", canvas, new Vector2(200, 200)));
        Counted(MakeButton("B", canvas, new Vector2(600, 200)));
        Frame();
        PointerTo(new Vector2(200, 200));
        In.MouseDown();
        Frame();
        PointerTo(new Vector2(600, 200));
        In.MouseUp();
        Frame();
        Assert.Empty(_log);
        // Shows that B does react to a full click, so the empty log above was not due to a button
        // out of reach.
        Click(new Vector2(600, 200));
        Assert.Equal(["click B"], _log);
    }

    [Fact]
    public void EnterAndExitFollowThePointerUpTheHierarchy()
    {
        var canvas = MakeCanvas("C");
        var panel = Make<Image>("Panel", canvas, new Vector2(300, 300), new Vector2(400, 400));
        var child = Make<Image>("Child", panel, new Vector2(100, 100), new Vector2(50, 50)); // panel's bottom-left is (100, 100)
        // Both loggers write to the test's own list, which keeps the order between the two
        // objects.
        foreach (var g in new Graphic[] { panel, child }) g.gameObject.AddComponent<HoverLog>().log = _log;
        Frame();
        PointerTo(new Vector2(150, 150)); // over the panel only... the child covers 175-225
        Frame();
        PointerTo(new Vector2(200, 200)); // over the child, still inside the panel
        Frame();
        PointerTo(new Vector2(900, 600)); // over nothing
        Frame();
        // Entering the child gives no exit for the panel, since the pointer is still inside its
        // parent. On leaving both, the child exits first.
        Assert.Equal(["enter Panel", "enter Child", "exit Child", "exit Panel"], _log);
    }

    [Fact]
    public void PointerOverUIIsCheckedAtTheCurrentPosition()
    {
        var canvas = MakeCanvas("C");
        Make<Image>("Panel", canvas, Centre, new Vector2(100, 100));
        // Sorted above the panel's canvas but without a raycaster, so it must not affect the
        // checks.
        MakeCanvas("Display only", 10, raycaster: false);
        Frame();
        PointerTo(Centre);
        Assert.False(_es.IsPointerOverGameObject()); // the input of this frame is not read yet
        Frame();
        Assert.True(_es.IsPointerOverGameObject());
        PointerTo(new Vector2(10, 10));
        Frame();
        Assert.False(_es.IsPointerOverGameObject());
        var results = new List<RaycastResult>();
        // The pointer itself is at (10, 10) now; the raycast must use the position in the event
        // data.
        canvas.GetComponent<GraphicRaycaster>()!.Raycast(new PointerEventData(_es) { position = Centre }, results);
        Assert.Equal("Panel", Assert.Single(results).gameObject!.name);
    }

    [Fact]
    public void DraggingAScrollViewCancelsTheButtonPressedInIt()
    {
        var canvas = MakeCanvas("C");
        var view = Make<Image>("View", canvas, new Vector2(300, 300), new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Make<RectTransform>("Content", view, new Vector2(100, 100), new Vector2(200, 600));
        content.pivot = new Vector2(0.5f, 1f);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        // With pivot and anchor at the top middle, zero puts the content's top edge on the view's,
        // at y 400. The content is 600 high, so its bottom is at y -200 and the item at 550 lies
        // at y 350, where the press lands.
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        var item = Counted(MakeButton("Item", content, new Vector2(100, 550))); // near the top of the content
        Frame();
        // 1 is the top of the content and 0 the bottom.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        PointerTo(new Vector2(300, 350));
        In.MouseDown();
        Frame();
        PointerTo(new Vector2(300, 450)); // drag up 100 px: the content follows
        Frame();
        In.MouseUp();
        Frame();
        // The release is over the view after a drag, so the press on the item must not turn into a
        // click.
        Assert.Empty(_log);
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        Assert.Equal(0.75f, scroll.verticalNormalizedPosition, 3); // 100 of 400 px of travel

        PointerTo(new Vector2(300, 300));
        In.Wheel(-10); // far past the bottom: clamped
        Frame();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 1f;
        // Setting the normalized position moves the content back without a frame.
        Assert.Equal(0f, content.anchoredPosition.Y, 2);

        // the part of the content outside the view is clipped for the pointer too
        item.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(100, 300); // 450 px below the top edge: off the view
        Frame();
        // y 150 is below the view's lower edge at 200, where the mask cuts the content off.
        Click(new Vector2(300, 150));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Turns pointer enter and exit events into log entries with the object's name.
    /// </summary>
    public sealed class HoverLog : ScriptBehaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> log = new();
        public void OnPointerEnter(PointerEventData e) => log.Add("enter " + name);
        public void OnPointerExit(PointerEventData e) => log.Add("exit " + name);
    }
}
