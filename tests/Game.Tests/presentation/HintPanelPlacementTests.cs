using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using static Game.Tests.SceneLoadingFixture;

namespace Game.Tests;

public class HintPanelPlacementTests : GameTest
{
    // a screen 720 high, pixels from the bottom; the panel spans x 270..1010, y 610..676; the gap is 8. Obstacles are
    // "xMin yMin xMax yMax" joined by ";", the one given up last first (hand, board, title, other interface)
    [Theory]
    [InlineData("", 720, 0f)]
    [InlineData("560 600 720 640", 720, 38f)]                          // the title under its lower part: just above it
    [InlineData("560 560 720 605", 720, 3f)]                           // below it but nearer than the gap: nudged up
    [InlineData("560 560 720 598", 720, 0f)]                           // further than the gap: stays
    [InlineData("40 620 200 660", 720, 0f)]                            // beside it: stays
    [InlineData("560 10 720 700", 720, 0f)]                            // no room either side: stays
    [InlineData("269 47 1011 198; 520 100 760 618; 560 598 720 626", 720, 24f)]   // hand, board, title: above the title
    [InlineData("269 47 1011 198; 0 300 1280 540; 560 640 720 700", 720, -44f)]   // no room above the title: just below it
    [InlineData("269 47 1011 120; 520 206 760 600; 560 640 720 720", 720, -478f)]  // none near the title: between board and hand
    [InlineData("269 47 1011 198; 520 100 760 618; 560 598 720 626; 600 680 680 720", 720, 24f)] // over the tray when nothing else is clear
    [InlineData("269 47 1011 198; 0 206 1280 640; 560 648 720 700", 720, 38f)]    // only the title's place is off the board: over the title
    [InlineData("0 0 1280 720; 0 206 1280 640", 720, 0f)]              // no room even off the board: stays
    [InlineData("", 650, -26f)]                                       // a short screen: kept on it
    public void The_panel_moves_to_the_nearest_height_clear_of_what_it_keeps_off_giving_up_the_last_first(string obstacles, float screenHeight, float move)
    {
        var panel = Rect.MinMax(270, 610, 1010, 676);
        var rects = obstacles.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(o =>
        {
            var v = o.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return Rect.MinMax(v[0], v[1], v[2], v[3]);
        }).ToArray();
        Assert.Equal(move, HintPanelPlacement.Offset(panel, rects, screenHeight, 8), 3);
    }

    static Rect ScreenRect(Component c) => c.GetComponent<RectTransform>()!.WorldRect();

    static Rect Projected(Camera cam, Vector3 min, Vector3 max)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = cam.WorldToScreenPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The panel covers no board piece, no hand slot and not the title, and lies on the screen.</summary>
    static void AssertClear(HintPanelPlacement panel, int height)
    {
        var placed = ScreenRect(panel);
        Assert.True(LevelTitle.Instance!.TryGetScreenRect(out var title));
        Assert.False(placed.Overlaps(title), $"hint {placed} over title {title}");
        Assert.True(placed.yMin >= 0f && placed.yMax <= height);
        var board = LevelManager.Instance!.gameObject.scene.GetRootGameObjects().Single(r => r.name == HintPanelPlacement.BoardName);
        foreach (var piece in board.GetComponentsInChildren<Renderer>())
        {
            var r = Projected(Camera.main!, piece.bounds.min, piece.bounds.max);
            Assert.False(placed.Overlaps(r), $"hint {placed} over {piece.name} {r}");
        }
        foreach (var slot in panel.hand!.cardTransforms)
        {
            var half = slot.lossyScale / 2f;
            var r = Projected(panel.handCamera!, slot.position - half, slot.position + half);
            Assert.False(placed.Overlaps(r), $"hint {placed} over the hand's {slot.name} {r}");
        }
    }

    // the tutorial's first hint shows under the loading cover and act 1's with the deal, while the level-name card
    // fades out and the level's title stands at the top of the board; a turn of the camera places it anew
    [Theory]
    [InlineData(3, 1280, 720)]
    [InlineData(4, 1280, 720)]
    [InlineData(3, 1600, 900)]
    [InlineData(4, 1600, 900)]
    [InlineData(3, 720, 1280)]
    [InlineData(4, 720, 1280)]
    public void A_shown_hint_covers_neither_the_level_name_card_nor_the_title_the_board_or_the_hand(int level, int width, int height)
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
        AssertClear(panel, height);
        var placed = ScreenRect(panel);
        Frame(3);
        Assert.Equal(placed, ScreenRect(panel));

        CameraController.Instance!.RotateMainRig(25f, true);
        Frame(2);
        AssertClear(panel, height);
    }
}
