/*
 * Drives sliders, toggles and buttons with scripted pointer, key and gamepad input and checks
 * their values, notifications and looks. The constructor gives each test a fresh event system,
 * canvas and event list; the builders hang a widget on that canvas and let its listener write each
 * new value to the list as text. Scripted input takes effect when a frame is stepped, so the tests
 * set the input, call Frame and then look. Values set from code are checked at once.
 */
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Xunit;

namespace Engine.Tests;

public class UIWidgetTests : UITestBase
{
    readonly Canvas _canvas;
    readonly List<string> _events = new();

    public UIWidgetTests()
    {
        MakeEventSystem();
        _canvas = MakeCanvas("C");
    }

    /// <summary>A 400 px slider centred at (640, 360), from x 440 to 840, with a fill.</summary>
    Slider MakeSlider(float min = 0, float max = 1, bool whole = false)
    {
        // Positions count from the parent's bottom-left, so (200, 10) centres the area in the 400
        // by 20 slider. The fill has no size or offset of its own: its rectangle comes wholly from
        // the anchors, which the slider moves with its value.
        var s = Make<Image>("Slider", _canvas, new Vector2(640, 360), new Vector2(400, 20)).gameObject.AddComponent<Slider>();
        var area = Make<RectTransform>("Fill Area", s, new Vector2(200, 10), new Vector2(400, 20));
        s.fillRect = Make<Image>("Fill", area, Vector2.Zero, Vector2.Zero).rectTransform;
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        // The listener is added after the range is set, so nothing raised during set-up can reach
        // the list.
        s.onValueChanged.AddListener(v => _events.Add($"{v}"));
        return s;
    }

    Toggle MakeToggle()
    {
        // The centre (200, 200) is the point the toggle test clicks, so the two must change
        // together.
        var t = Make<Image>("Toggle", _canvas, new Vector2(200, 200), new Vector2(40, 40)).gameObject.AddComponent<Toggle>();
        t.graphic = Make<Image>("Check", t, new Vector2(20, 20), new Vector2(30, 30));
        t.onValueChanged.AddListener(v => _events.Add($"{v}"));
        return t;
    }

    [Fact]
    public void SliderNotifiesOnlyWhenTheValueChanges()
    {
        var s = MakeSlider(0, 10, whole: true);
        s.value = 3.4f;     // rounds to 3
        s.value = 3.1f;     // still 3: silent
        s.value = 25f;      // clamped to 10
        s.value = 30f;      // still 10: silent
        s.SetValueWithoutNotify(7f);
        s.value = 7f;       // unchanged: silent
        s.value = float.NaN; // bad input goes to the minimum
        Assert.Equal(["3", "10", "0"], _events);
        // Storing 4 silently gives the smaller range a value to pull in, and leaves the 2 as the
        // only new entry.
        s.SetValueWithoutNotify(4f);
        s.maxValue = 2f;    // a new range pulls the value in, and says so
        Assert.Equal(2f, s.value);
        Assert.Equal("2", _events[^1]);
    }

    [Fact]
    public void SliderFollowsThePointerAndShowsTheValueInItsFill()
    {
        var s = MakeSlider();
        Frame();
        // The slider runs from x 440 to 840, so 540 gives (540 - 440) / 400 = 0.25.
        PointerTo(new Vector2(540, 360)); // a quarter of the way
        In.MouseDown();
        Frame();
        Assert.Equal(0.25f, s.value, 3);
        PointerTo(new Vector2(1000, 360)); // dragged past the end
        Frame();
        In.MouseUp();
        Frame();
        Assert.Equal(1f, s.value);
        // Exactly two entries: releasing the button past the end adds none, as the value is
        // already 1.
        Assert.Equal(["0.25", "1"], _events);
        s.value = 0.5f;
        Frame();
        var fill = s.fillRect!;
        Assert.Equal(new Vector2(0.5f, 1f), fill.anchorMax);
        // Corner 2 lies on the right edge of the fill: 440 + 0.5 x 400 = 640.
        var corners = new Vector3[4];
        fill.GetWorldCorners(corners);
        Assert.Equal(640f, corners[2].X, 2); // the fill ends half way along
        Assert.Same(s.gameObject, EventSystem.current!.currentSelectedGameObject); // pressing selected it
    }

    [Fact]
    public void SelectedSliderStepsWithLeftAndRight()
    {
        var s = MakeSlider(0, 1);
        s.SetValueWithoutNotify(0.5f);
        s.Select();
        // A press moves the value by a tenth of the range: 0.5 goes to 0.6, 0.7 and back to 0.6.
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.LeftArrow);
        Assert.Equal(0.6f, s.value, 4);
        In.ConnectPad(0);
        In.PadAxis(0, GamepadAxis.LeftStickX, -1f); // the stick moves it too
        // The stick is held over for two frames and still moves the value by a single step.
        Frame(2);
        Assert.Equal(0.5f, s.value, 4);
        Assert.Same(s.gameObject, EventSystem.current!.currentSelectedGameObject);

        var w = MakeSlider(0, 10, whole: true);
        w.SetValueWithoutNotify(5);
        w.Select();
        // The stick is let go, and a frame run, before the key is tapped; otherwise its push to
        // the left could still act on the newly selected slider and spoil the count from 5 to 6.
        In.PadAxis(0, GamepadAxis.LeftStickX, 0f);
        Frame();
        Tap(KeyCode.RightArrow);
        Assert.Equal(6f, w.value);
    }

    [Fact]
    public void ToggleNotifiesOnlyOnChangeAndShowsItsCheckMark()
    {
        var t = MakeToggle();
        t.isOn = false;               // already off
        t.isOn = true;
        t.isOn = true;
        t.SetIsOnWithoutNotify(false);
        // Checked before any frame is stepped: the silent setter must hide the check mark at once
        // even though it tells no listener.
        Assert.Equal(0f, t.graphic!._shownAlpha);
        Frame();
        Click(new Vector2(200, 200)); // flips to on
        t.Select();
        Tap(KeyCode.Return);          // submit flips it back
        // The entries come from the second assignment, the click and the Return key. The repeated
        // assignments and the silent setter add nothing.
        Assert.Equal(["True", "True", "False"], _events);
        t.interactable = false;
        Click(new Vector2(200, 200));
        Assert.False(t.isOn);
        Assert.Equal(3, _events.Count);
    }

    [Fact]
    public void SelectableTintsItsGraphicByState()
    {
        var b = MakeButton("B", _canvas, new Vector2(300, 300));
        var img = b.GetComponent<Image>()!;
        Frame();
        Assert.Equal(b.colors.normalColor, img._tint);
        PointerTo(new Vector2(300, 300));
        Frame();
        Assert.Equal(Selectable.SelectionState.Highlighted, b.currentSelectionState);
        Assert.Equal(b.colors.highlightedColor, img._tint);
        In.MouseDown();
        Frame();
        Assert.Equal(b.colors.pressedColor, img._tint);
        In.MouseUp();
        // The release and the move away happen in the same frame. The press had selected the
        // button, so with the pointer gone it shows as selected and not as normal.
        PointerTo(new Vector2(900, 600));
        Frame();
        Assert.Equal(Selectable.SelectionState.Selected, b.currentSelectionState);
        // A group on the button's own object is enough to disable it, and the disabled colour wins
        // over the selected one.
        b.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Frame();
        Assert.Equal(b.colors.disabledColor, img._tint);
    }
}
