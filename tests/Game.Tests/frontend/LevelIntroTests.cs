/*
 * Checks the level title card in two parts: the parser that splits a scene path into act, level
 * and name words, and the fade the card plays when a level is announced. Card builds a card by
 * hand with two text children and short fade curves, and the fade test then drives it with calls
 * and stepped frames. That test runs in order on one card: blanked at the start, silent for the
 * menu, faded in for a level, then hidden by the loader's event.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests.frontend;

public class LevelIntroTests : GameTest
{
    [Theory]
    [InlineData("Scenes/Act_0_Level_1_Tutorial.scene.json", "0", "1", "Tutorial")]
    [InlineData("Scenes/Act_3_Level_2_Art_New_Crossing_Guard.scene.json", "3", "2", "Crossing Guard")]
    [InlineData("Act_5_Level_1_Airlock_1_2.scene.json", "5", "1", "Airlock 1 2")]
    [InlineData("Scenes/Main_Menu.scene.json", null, null, null)]
    [InlineData("Scenes/Act_X_Level_1_Odd.scene.json", null, null, null)]
    public void A_scene_path_gives_the_act_level_and_name_words(string path, string? act, string? level, string? name)
    {
        var parsed = LevelIntro.Parse(path);
        Assert.Equal(act, parsed?.act);
        Assert.Equal(level, parsed?.level);
        // A null parse has no name list to join, so the pattern turns it into null, matching the
        // rows whose path names no level.
        Assert.Equal(name, parsed is { } p ? string.Join(" ", p.name) : null);
    }

    static LevelIntro Card()
    {
        var root = new GameObject("LevelIntro");
        root.AddComponent<RectTransform>();
        var group = root.AddComponent<CanvasGroup>();
        foreach (var n in new[] { "Numbers", "Name" })
        {
            var t = new GameObject(n);
            t.AddComponent<RectTransform>();
            t.transform.SetParent(root.transform, false);
            t.AddComponent<Text>().text = "left over";
        }
        // Added after both text children, because the test reads levelName right after Card
        // returns, with no frame in between. Their "left over" text shows that the card blanks
        // them.
        var card = root.AddComponent<LevelIntro>();
        card.alphaCurveIn = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
        card.alphaCurveOut = AnimationCurve.Linear(0f, 1f, 0.5f, 0f);
        return card;
    }

    [Fact]
    public void The_card_names_a_level_fades_in_and_a_load_request_hides_it_at_once()
    {
        var core = SceneLoadingFixture.GameCore(withCat: false);
        var card = Card();
        Assert.All(card.levelName, t => Assert.Equal("", t.text));
        Frame();

        // The menu is no level, so the call must start no fade and leave the text empty.
        card.DoPlayLevelNameIntro(SCENE_INDEX_DEFINES.MENU);
        Assert.False(card.IsAnimating);
        Assert.Equal("", card.levelName[0].text);

        card.DoPlayLevelNameIntro(SCENE_INDEX_DEFINES.TUTORIAL);
        Assert.True(card.IsAnimating);
        // no text table here: the name words stand
        Assert.Equal("Act 0 Level 1", card.levelName[0].text);
        // The expected text keeps a space after the last name word.
        Assert.Equal("Tutorial ", card.levelName[1].text);
        Frame(40);
        Assert.False(card.IsAnimating);
        Assert.Equal(1f, card.fadeGroups[0].alpha);

        // No frame runs between the event and the check, so the handler itself must set the alpha
        // to 0.
        core.Loader.onSceneLoadRequested.Invoke();
        Assert.Equal(0f, card.fadeGroups[0].alpha);
    }
}
