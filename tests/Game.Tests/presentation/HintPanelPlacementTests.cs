using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using static Game.Tests.SceneLoadingFixture;

namespace Game.Tests;

public class HintPanelPlacementTests : GameTest
{
    // a 1280x720 screen, pixels from the bottom; the panel spans x 270..1010, y 610..676; the gap is 8
    [Theory]
    [InlineData(560, 720, 600, 640, -84f)]   // the title under the panel's lower part: the panel stands just below it
    [InlineData(560, 720, 560, 605, -124f)]  // below the panel but nearer than the gap: moved below it too
    [InlineData(560, 720, 560, 598, 0f)]     // further than the gap: stays
    [InlineData(40, 200, 620, 660, 0f)]      // beside the panel: stays
    [InlineData(560, 720, 10, 640, 38f)]     // no room below the title: just above it
    [InlineData(560, 720, 10, 700, 0f)]      // no room either side: stays
    public void The_panel_moves_just_clear_of_the_title_only_when_they_would_meet(float xMin, float xMax, float yMin, float yMax, float move)
    {
        var panel = Rect.MinMax(270, 610, 1010, 676);
        Assert.Equal(move, HintPanelPlacement.Offset(panel, Rect.MinMax(xMin, yMin, xMax, yMax), 720, 8));
    }

    static Rect ScreenRect(Component c) => c.GetComponent<RectTransform>()!.WorldRect();

    // the tutorial's first hint shows under the loading cover and act 1's with the deal, while the level-name card
    // fades out and the level's title stands at the top of the board
    [Theory]
    [InlineData(3, 1280, 720)]
    [InlineData(4, 1600, 900)]
    [InlineData(3, 720, 1280)]
    [InlineData(4, 720, 1280)]
    public void A_shown_hint_never_overlaps_the_level_name_card_or_the_levels_title(int level, int width, int height)
    {
        Screen.SetSize(width, height);
        var loader = LevelsTests.BootToMenu();
        loader.LoadSceneAsync(level);
        var hint = LocalizationManager.Instance!.subtitleTrack!.hintText!;
        var panel = hint.GetComponentInParent<HintPanelPlacement>(true)!;
        var group = panel.GetComponent<CanvasGroup>()!;
        bool cardSeen = false;
        bool Settled()
        {
            bool card = LevelIntro.Instance is { Shown: true };
            bool shown = panel.gameObject.activeInHierarchy && group.alpha > 0f && hint.GetComponent<Text>()!.text.Length > 0;
            cardSeen |= card;
            Assert.False(card && shown, "the hint shows over the level-name card");
            return loader.CurrentScene == level && shown && group.alpha == 1f;
        }
        Assert.True(StepUntil(Settled, 30f), "no hint showed");
        Assert.True(cardSeen);
        Frame(2);
        Assert.True(LevelTitle.Instance!.TryGetScreenRect(out var title));
        var placed = ScreenRect(panel);
        Assert.False(placed.Overlaps(title), $"hint {placed} over title {title}");
        Assert.True(placed.yMin >= 0f && placed.yMax <= height);
        Frame(3);
        Assert.Equal(placed, ScreenRect(panel));
    }
}
