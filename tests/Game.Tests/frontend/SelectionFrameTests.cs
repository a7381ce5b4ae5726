using Mindpaw.Engine;
using Ostrevane._GameAssets.Scripts.UI.NewUI;

namespace Game.Tests;

/// <summary>How far a grid's scroll view moves to show the selected control whole.</summary>
public class SelectionFrameTests
{
    [Theory]
    [InlineData(100f, 200f, 0f)]      // inside
    [InlineData(0f, 100f, 0f)]        // touching the bottom edge
    [InlineData(-50f, 50f, 50f)]      // partly below: the content rises
    [InlineData(-300f, -200f, 300f)]  // wholly below
    [InlineData(450f, 550f, -50f)]    // partly above: the content drops
    [InlineData(-100f, 700f, -200f)]  // taller than the view: its top shows
    public void The_view_moves_by_the_least_distance_that_shows_the_cell(float bottom, float top, float move)
    {
        var view = Rect.MinMax(0f, 0f, 400f, 500f);
        Assert.Equal(move, SelectionFrame.ScrollNeeded(view, bottom, top));
    }
}
