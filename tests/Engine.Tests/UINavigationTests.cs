/*
 * Moves the selection around a grid of buttons with keys and a gamepad and checks where it lands
 * and who receives submit and cancel. xUnit creates the class anew for each test, so the
 * constructor gives each one a fresh event system and grid. A test selects a starting button,
 * sends key taps and reads the name of the selected object.
 */
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Xunit;

namespace Engine.Tests;

public class UINavigationTests : UITestBase
{
    readonly EventSystem _es;
    readonly Button[,] _grid = new Button[3, 3];

    /// <summary>A 3x3 grid of buttons, column x and row y (row 0 on top), 200 px apart.</summary>
    public UINavigationTests()
    {
        _es = MakeEventSystem();
        var canvas = MakeCanvas("Canvas");
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                _grid[x, y] = MakeButton($"B{x}{y}", canvas, new Vector2(400 + 200 * x, 560 - 200 * y));
        // The frame lays the buttons out before any test picks neighbours by their position on
        // screen.
        Frame();
    }

    string Selected => _es.currentSelectedGameObject?.name ?? "none";

    /// <summary>
    /// The fifth row runs from B11 over B21, B20 and B10 to B00.
    /// </summary>
    [Theory]
    [InlineData("RightArrow", "B21")]
    [InlineData("LeftArrow", "B01")]
    [InlineData("UpArrow", "B10")]
    [InlineData("DownArrow", "B12")]
    [InlineData("RightArrow UpArrow LeftArrow LeftArrow", "B00")]
    [InlineData("LeftArrow LeftArrow UpArrow UpArrow UpArrow", "B00")] // stops at the edges
    [InlineData("D D W", "B20")] // the cursor keys (an axis) move too
    public void AutomaticNavigationPicksTheNearestNeighbourOnScreen(string keys, string expected)
    {
        _grid[1, 1].Select();
        foreach (var k in keys.Split(' ')) Tap(Enum.Parse<KeyCode>(k));
        Assert.Equal(expected, Selected);
    }

    [Fact]
    public void ExplicitLinksOverrideAndAMissingLinkStaysPut()
    {
        var centre = _grid[1, 1];
        // The right link points down and to the left, where a search by position would not go. The
        // up link is not set, so that key must leave the selection alone.
        centre.navigation = new Navigation { mode = Navigation.Mode.Explicit, selectOnRight = _grid[0, 2] };
        centre.Select();
        Tap(KeyCode.RightArrow);
        Assert.Equal("B02", Selected);
        _grid[1, 1].Select();
        Tap(KeyCode.UpArrow);
        Assert.Equal("B11", Selected);
    }

    [Fact]
    public void NavigationSkipsControlsThatCannotBeSelected()
    {
        // Three ways to take a button out: its own flag, navigation mode None, and a canvas group
        // that is not interactable.
        _grid[2, 1].interactable = false;
        _grid[1, 0].navigation = new Navigation { mode = Navigation.Mode.None };
        var group = _grid[1, 2].gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        _grid[1, 1].Select();
        Tap(KeyCode.RightArrow);
        Assert.StartsWith("B2", Selected); // a corner of the next column, not the disabled middle
        Assert.NotEqual("B21", Selected);
        _grid[1, 1].Select();
        Tap(KeyCode.UpArrow);
        Assert.Contains(Selected, new[] { "B00", "B20" }); // B10 takes no part: a diagonal neighbour is next best
        _grid[1, 1].Select();
        Tap(KeyCode.DownArrow);
        Assert.Contains(Selected, new[] { "B02", "B22" });
    }

    [Fact]
    public void HeldMoveRepeatsAfterTheDelay()
    {
        var row = new List<Button>();
        var canvas = MakeCanvas("Row");
        for (int i = 0; i < 8; i++) row.Add(MakeButton($"R{i}", canvas, new Vector2(100 + 140 * i, 80)));
        Frame();
        row[0].Select();
        In.KeyDown(KeyCode.RightArrow);
        EngineRuntime.StepSeconds(0.45f);
        Assert.Equal("R1", Selected); // the first step at once, then a wait of 0.5 s
        // 0.65 s held in total: the repeats at about 0.5 s and 0.6 s add two steps to the first
        // one.
        EngineRuntime.StepSeconds(0.2f);
        Assert.Equal("R3", Selected); // then every 0.1 s
    }

    [Fact]
    public void SubmitAndCancelGoToTheSelection()
    {
        int clicks = 0, cancels = 0;
        _grid[0, 0].onClick.AddListener(() => clicks++);
        _grid[0, 0].gameObject.AddComponent<CancelCounter>().onCancel = () => cancels++;
        Tap(KeyCode.Return);
        Assert.Equal(0, clicks); // nothing selected
        _grid[0, 0].Select();
        Tap(KeyCode.Return);
        In.PadTap(0, GamepadButton.South);
        In.ConnectPad(0);
        Frame(2);
        Tap(KeyCode.Backspace);
        // Return and the pad's South button give one click each, Backspace gives the one cancel.
        Assert.Equal((2, 1), (clicks, cancels));
        _grid[0, 0].interactable = false; // a disabled selection is dropped
        // Read without a frame in between, so the drop must show at once.
        Assert.Equal("none", Selected);
    }

    public sealed class CancelCounter : ScriptBehaviour, ICancelHandler
    {
        public Action? onCancel;
        public void OnCancel(BaseEventData eventData) => onCancel?.Invoke();
    }
}
