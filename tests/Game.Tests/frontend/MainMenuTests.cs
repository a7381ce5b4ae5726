/*
 * Tests the main menu's logic: which level Continue loads, how the level list is built and paged,
 * how the menu shell moves between panels, and what New Game and act skipping do. Most tests build
 * a small object tree in code (Page, Shell) over SceneLoadingFixture's core, put a hand-made save
 * record into the game, step frames and then read public state. Record makes those saves, and
 * FixtureBuild stands in for the build's scene list where the grouping is tested directly. Steps
 * that fade need enough frames before the result is read, since the shell ignores input during a
 * page change.
 */
using Corvella.Collectable;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.SaveSystem;
using Ostrevane.UI;

namespace Game.Tests.frontend;

public class MainMenuTests : GameTest
{
    /// <summary>
    /// Escape presses in the shell tests go through this source. The constructor installs it, and
    /// xUnit makes a new instance for each test, so keys from one test don't reach the next.
    /// </summary>
    readonly ScriptedInputSource keys = new();

    public MainMenuTests() => Input.source = keys;

    /// <summary>
    /// Builds a save from the last played build index (-1 for none) and the level entries in order.
    /// Each LevelName says act 1 whatever the index, so where a test expects index 11 to open act
    /// 2, the act can't have come from that name.
    /// </summary>
    static GameSaveData Record(int previous, params (int index, bool unlocked)[] entries) => new()
    {
        PreviouslyPlayedLevel = previous,
        levelData = entries.Select(e => new LevelData { buildIdx = e.index, UnLocked = e.unlocked, LevelName = $"Act_1_Level_{e.index}_X.scene.json" }).ToArray(),
    };

    /// <summary>
    /// Pairs a record with the build index Continue should load, or -1 for no level to continue. A
    /// last played level inside the flow wins even without an entry of its own: 5 is chosen
    /// although only 3 and 4 are listed. One past the flow gives 3 and does not fall back to the
    /// unlocked entries: 94 with level 5 unlocked still gives 3.
    /// </summary>
    public static TheoryData<GameSaveData, int> ContinueCases() => new()
    {
        { Record(-1), -1 },                                  // nothing played: a fresh start
        { Record(31, (30, true)), 30 },                      // the second half of act 5's first level restarts at its first half
        { Record(30, (30, true)), 30 },
        { Record(79, (79, true)), 3 },                       // the epilogue starts over
        { Record(80, (79, true)), 3 },                       // the credits and past them are no level
        { Record(94, (5, true)), 3 },
        { Record(5, (3, true), (4, true)), 5 },              // the level last played wins over the last unlocked
        { Record(2, (3, true), (4, true), (5, false)), 4 },  // the menu is no level: the last unlocked entry
        { Record(-1, (3, true), (7, true)), 7 },
        { Record(-1, (3, false), (4, false)), 3 },           // entries, none unlocked: the tutorial
    };

    [Theory, MemberData(nameof(ContinueCases))]
    public void Continue_loads_the_level_last_played_within_the_level_flow(GameSaveData record, int expected) =>
        Assert.Equal(expected, MainMenu.ContinueTarget(record));

    /// <summary>
    /// Pairs of build index and path. The indices have gaps, so a level's index can't be read from
    /// its place in the array. Index 94 is named like an act 3 level but lies past the flow, so act
    /// 3 must not appear in the list.
    /// </summary>
    static readonly (int, string)[] FixtureBuild =
    [
        (0, "Scenes/PreSplash.scene.json"), (2, "Scenes/Main_Menu.scene.json"),
        (3, "Scenes/Act_0_Level_1_Tutorial.scene.json"),
        (4, "Scenes/Act_1_Level_1_Turning_Point.scene.json"), (5, "Scenes/Act_1_Level_2_Wait_For_It.scene.json"),
        (29, "Scenes/Act_5_Level_1_Airlock_2_Restart.scene.json"),
        (30, "Scenes/Act_5_Level_1_Airlock_1_2.scene.json"), (31, "Scenes/Act_5_Level_1_Airlock_2_2.scene.json"),
        (32, "Scenes/Act_5_Level_2_Drag.scene.json"),
        (81, "Scenes/GameController.scene.json"), (94, "Scenes/Act_3_Level_9_Sample.scene.json"),
    ];

    [Fact]
    public void The_level_list_groups_by_act_with_the_tutorial_in_act_one_and_leaves_out_the_restart_scene_and_all_past_the_flow()
    {
        // The second argument turns a text key into the shown name. The "name " prefix proves that
        // the result of that call is stored, with keys such as A1L2 for act 1, level 2.
        var acts = LevelSelect.BuildActs(FixtureBuild, key => "name " + key);
        Assert.Equal([1, 5], acts.Keys);
        // The tutorial is act 0 by its path but comes first under act 1, and it keeps its own key
        // A0L1.
        Assert.Equal([("name A0L1", 3), ("name A1L1", 4), ("name A1L2", 5)], acts[1].sceneDefinitions.Select(d => (d.sceneName, d.buildIndex)));
        // "Airlock_2" keeps the restart scene and the second half out
        Assert.Equal([30, 32], acts[5].sceneDefinitions.Select(d => d.buildIndex));

        // A scene that doesn't fit ends the list instead of being skipped. With act 10 at index 4,
        // the act 2 scene at index 5 is lost too, and only the tutorial's act 1 remains. The next
        // case does the same with a path that holds no act at all.
        var cut = LevelSelect.BuildActs([(3, "Scenes/Act_0_Level_1_Tutorial.scene.json"), (4, "Scenes/Act_10_Level_1_X.scene.json"), (5, "Scenes/Act_2_Level_1_X.scene.json")], k => k);
        Assert.Equal([1], cut.Keys);
        cut = LevelSelect.BuildActs([(3, "Scenes/Act_0_Level_1_Tutorial.scene.json"), (4, "Scenes/Beach.scene.json"), (5, "Scenes/Act_2_Level_1_X.scene.json")], k => k);
        Assert.Equal([1], cut.Keys);
    }

    [Theory]
    [InlineData("Scenes/Act_1_Level_2_Wait_For_It.scene.json", "Act_1_Level_2_Wait_For_It", 1)]
    [InlineData("Act_12_Level_3_Long.scene.json", "Act_12_Level_3_Long", 12)]
    [InlineData("Scenes/Main_Menu.scene.json", "Main_Menu", -1)]
    public void Scene_names_drop_their_folders_and_whole_extension(string path, string name, int act)
    {
        // Both parts of ".scene.json" must go. Removing only the last extension would leave
        // "Main_Menu.scene".
        Assert.Equal(name, LevelSelect.SceneName(path));
        // The act number is read whole, so Act_12 gives 12 and not 1. A name without an act gives
        // -1.
        Assert.Equal(act, LevelSelect.ActCheck(name));
    }

    /// <summary>A level-select page with ten slots (number, name, count) and both arrows; an empty tracker unless one is given.</summary>
    static LevelSelect Page(InteractableTrackerResource? tracker = null, bool loadTracker = false)
    {
        static GameObject Child(string name, Transform parent)
        {
            var o = new GameObject(name);
            o.AddComponent<RectTransform>();
            o.transform.SetParent(parent, false);
            return o;
        }
        var root = new GameObject("LevelSelect");
        root.AddComponent<RectTransform>();
        var page = root.AddComponent<LevelSelect>();
        // With loadTracker the field stays null, which makes the page load the game's own tracker.
        // Otherwise it gets the one passed in, or an empty one that lists no level.
        page.tracker = loadTracker ? null : tracker ?? DataAsset.Create<InteractableTrackerResource>();
        // A short fade lets the 20 frames after a page click cover the whole change.
        page.fadeDuration = 0.05f;
        page.currentActTitle = Child("Title", root.transform).AddComponent<Text>();
        page.levelContent = Child("Levels", root.transform).AddComponent<CanvasGroup>();
        page.NextAct = Child("Next", root.transform);
        page.NextAct.AddComponent<Button>();
        page.PreviousAct = Child("Previous", root.transform);
        page.PreviousAct.AddComponent<Button>();
        for (int i = 0; i < 10; i++)
        {
            var slot = Child($"Slot {i}", page.levelContent.transform);
            slot.AddComponent<Button>();
            // The order matters: the slot's texts are read back in child order, so Shown gives
            // number, name and count in that sequence.
            foreach (var t in new[] { "Number", "Name", "Count" }) Child(t, slot.transform).AddComponent<Text>();
            page.levelButtons.Add(slot);
        }
        return page;
    }

    /// <summary>
    /// Gives one string for each active slot, its texts joined with a bar, such as "1|A2L1|0 / 0".
    /// Unused slots are left out because the page switches them off.
    /// </summary>
    static string[] Shown(LevelSelect page) => page.levelButtons.Where(s => s.activeSelf)
        .Select(s => string.Join("|", s.GetComponentsInChildren<Text>(true).Select(t => t.text))).ToArray();

    [Fact]
    public void The_page_opens_on_the_act_of_the_last_unlocked_level_and_pages_back_and_forth_over_built_acts()
    {
        var core = SceneLoadingFixture.GameCore(withCat: false);
        // Indices 3 to 10 are the tutorial and the seven levels of act 1, 11 is the first level of
        // act 2, and 12 is locked. The last unlocked entry is therefore 11.
        core.Game.GameSaveData = Record(-1, (3, true), (4, true), (5, true), (6, true), (7, true), (8, true), (9, true), (10, true), (11, true), (12, false));
        var page = Page();
        Frame(3);
        Assert.True(page.initComplete);
        // the last unlocked entry is act 2's first level: act 2 with that one slot, numbered from 1
        Assert.Equal(2, page.currentAct);
        Assert.Equal(2, page.currentUnlockedAct);
        Assert.Equal(["1|A2L1|0 / 0"], Shown(page)); // no text table here: the key stands
        // Act 2 is the furthest unlocked act, so there is no way forward from it, while act 1
        // still lies behind.
        Assert.False(page.NextAct!.activeSelf);
        Assert.True(page.PreviousAct!.activeSelf);

        // back to act 1: every level, the tutorial as 0; the limit stays act 2, so forward works again
        page.PreviousActClick();
        Frame(20);
        Assert.Equal(1, page.currentAct);
        // Eight slots for indices 3 to 10, although the page has ten: the two left over must be
        // hidden.
        Assert.Equal(8, Shown(page).Length);
        Assert.StartsWith("0|", Shown(page)[0]);
        // Act 1 starts at index 4, so index 10 is its seventh level. The tutorial takes number 0,
        // which keeps slot number and level number equal.
        Assert.Equal("7|A1L7|0 / 0", Shown(page)[7]);
        Assert.True(page.NextAct.activeSelf);
        Assert.False(page.PreviousAct.activeSelf);
        page.NextActClick();
        Frame(20);
        Assert.Equal(2, page.currentAct);

        // an act missing from the build is passed over both ways
        page.actDefsInternal.Remove(2);
        // The page's state is edited directly to leave a hole at act 2, with act 3 as the unlocked
        // limit. NeighbourAct is then asked from both sides without any click or fade.
        page.actDefsInternal[3] = new DynamicActDefinition { sceneDefinitions = { new SceneDefinition("Belts", 17) } };
        page.currentUnlockedAct = 3;
        page.currentAct = 1;
        Assert.Equal(3, page.NeighbourAct(1));
        page.currentAct = 3;
        Assert.Equal(1, page.NeighbourAct(-1));
        // 0 means there is no act to go to in that direction. Act 3 is the unlocked limit here.
        Assert.Equal(0, page.NeighbourAct(1));
    }

    [Fact]
    public void Slots_show_found_collectables_of_the_record_over_the_trackers_total()
    {
        var core = SceneLoadingFixture.GameCore(withCat: false);
        var record = Record(-1, (3, true), (4, true), (5, true));
        // One entry stands for one found collectable, so counting by levelidx gives 2 for index 4,
        // 1 for index 3 and none for index 5.
        record.interactableData = [new InteractableData { levelidx = 4 }, new InteractableData { levelidx = 4 }, new InteractableData { levelidx = 3 }];
        core.Game.GameSaveData = record;
        var tracker = DataAsset.Create<InteractableTrackerResource>();
        // The totals are keyed by build index. Index 5 is left out on purpose to reach the path
        // that shows 0 and logs.
        tracker.levelInteractables[3] = new() { maxInteractables = 3 };
        tracker.levelInteractables[4] = new() { maxInteractables = 5 };
        var page = Page(tracker);
        Frame(3);
        // a level the tracker does not list counts 0, logged
        Assert.Equal(["0|A0L1|1 / 3", "1|A1L1|2 / 5", "2|A1L2|0 / 0"], Shown(page));
        Assert.Contains(Logged, l => l.Contains("no collectable count for build index 5"));
        Assert.DoesNotContain(Logged, l => l.Contains("no collectable count for build index 4"));

        // left to itself the page reads the game's tracker resource
        var content = Resources.Load<InteractableTrackerResource>(InteractableTrackerResource.ResourcePath)!;
        var loaded = Page(loadTracker: true);
        Frame(3);
        // The page must hold the very object that Resources.Load returned, not an equal copy.
        Assert.Same(content, loaded.tracker);
        // The found count is still 2 because the record is unchanged. The total is read from the
        // content, so editing the shipped numbers doesn't break the test.
        Assert.Equal($"1|A1L1|2 / {content.levelInteractables[4].maxInteractables}", Shown(loaded)[1]);
    }

    /// <summary>A shell with the main panel (two buttons), a level-select panel, an about panel and an exit prompt.</summary>
    static (RootUIController shell, Button levelSelect, Button about) Shell()
    {
        static GameObject Child(string name, Transform? parent)
        {
            var o = new GameObject(name);
            o.AddComponent<RectTransform>();
            if (parent is not null) o.transform.SetParent(parent, false);
            return o;
        }
        var root = Child("Shell", null);
        var shell = root.AddComponent<RootUIController>();
        var main = Child("Main", root.transform);
        // The position in menuCanvases decides which panel is which: main is 0, the level-select
        // page 1 and the about page 5. The loop further down must keep its names in this order.
        shell.menuCanvases.Add(main.AddComponent<CanvasGroup>());
        shell.rootmenu = Child("Buttons", main.transform);
        shell.rootmenu.AddComponent<CanvasGroup>();
        var cont = Child("Continue", shell.rootmenu.transform).AddComponent<Button>();
        var levelSelect = Child("LevelSelect", shell.rootmenu.transform).AddComponent<Button>();
        var about = Child("About", shell.rootmenu.transform).AddComponent<Button>();
        // Button positions match their panels, so level select sits at 1 and about at 5. The nulls
        // hold the places of three pages that have no button in this shell; without them about
        // would move to 2.
        shell.menuButtons.AddRange([cont, levelSelect, null!, null!, null!, about]);
        foreach (var name in new[] { "LevelSelectPage", "Skins", "Collectables", "Settings", "AboutPage" })
            shell.menuCanvases.Add(Child(name, root.transform).AddComponent<CanvasGroup>());
        // The only back button belongs to the level-select page, so the tests reach it as
        // backButtons[0].
        var back = Child("Back", shell.menuCanvases[1].transform).AddComponent<Button>();
        shell.backButtons.Add(back);
        shell.exitPrompt = Child("Exit", root.transform);
        Child("Yes", shell.exitPrompt.transform).AddComponent<Button>();
        return (shell, levelSelect, about);
    }

    [Fact]
    public void A_page_change_locks_the_shell_until_its_fade_ends_and_back_returns_to_the_button_of_the_page()
    {
        SceneLoadingFixture.GameCore(withCat: false);
        var (shell, levelSelect, about) = Shell();
        Frame();
        shell.LevelSelectButton();
        // If this press were accepted, the about panel at index 5 would be active at the end.
        shell.AboutButton();              // a second press during the fade opens nothing
        Frame(10);
        shell.backButtons[0].onClick.Invoke();   // nor does back mid-fade
        // A page change is a fade out and a fade in, so two fade times plus a tenth of slack for
        // each, divided by the frame time to give a number of frames.
        Frame((int)(2.2f * RootUIController.FadeSeconds / Dt));
        Assert.Equal(RootUIController.MenuState.LevelSelect, shell.mainMenuState);
        Assert.True(shell.menuCanvases[1].gameObject.activeSelf);
        Assert.False(shell.menuCanvases[5].gameObject.activeSelf);
        Assert.False(shell.transitioning);

        // Escape on an open page acts as its back button, and the change it starts takes the same
        // two fades.
        keys.KeyTap(KeyCode.Escape);
        Frame((int)(2.2f * RootUIController.FadeSeconds / Dt));
        Assert.Equal(RootUIController.MenuState.Menu, shell.mainMenuState);
        Assert.True(shell.menuCanvases[0].gameObject.activeSelf);
        Assert.False(shell.menuCanvases[1].gameObject.activeSelf);
        // The selection returns to position 1 in menuButtons, the button that opened the page, not
        // to the first one.
        Assert.Equal(1, shell.current);
        Assert.Equal(1f, shell.menuCanvases[0].alpha);
    }

    [Fact]
    public void Returning_from_a_page_whose_button_is_hidden_selects_the_first_button()
    {
        SceneLoadingFixture.GameCore(withCat: false);
        var (shell, _, about) = Shell();
        Frame();
        shell.AboutButton();
        Frame((int)(2.2f * RootUIController.FadeSeconds / Dt));
        // The button is hidden while its page is open, so position 5 can no longer take the
        // selection when the page closes and the shell has to fall back to 0.
        about.gameObject.SetActive(false);
        shell.AboutButtonClose();
        Frame((int)(2.2f * RootUIController.FadeSeconds / Dt));
        Assert.Equal(0, shell.current);
    }

    [Fact]
    public void Escape_on_the_main_buttons_opens_the_exit_prompt_and_a_second_escape_brings_the_buttons_back()
    {
        SceneLoadingFixture.GameCore(withCat: false);
        var (shell, _, _) = Shell();
        Frame();
        keys.KeyTap(KeyCode.Escape);
        Frame(2);
        // The prompt replaces the buttons without a page change, so two frames are enough here.
        Assert.True(shell.exitPrompt!.activeSelf);
        Assert.False(shell.rootmenu!.activeSelf);
        Assert.Equal(RootUIController.MenuState.ExitConfirm, shell.mainMenuState);

        keys.KeyTap(KeyCode.Escape);
        Frame(2);
        Assert.False(shell.exitPrompt.activeSelf);
        Assert.True(shell.rootmenu.activeSelf);
        // Being active is not enough: a group left at a lower alpha would bring the buttons back
        // faint or invisible.
        Assert.Equal(1f, shell.rootmenu.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(RootUIController.MenuState.Menu, shell.mainMenuState);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, -1)]
    public void New_game_starts_the_tutorial_afresh_or_offers_to_skip_it_to_a_player_who_played_it(bool playedTutorial, int expectedLoad)
    {
        var core = SceneLoadingFixture.GameCore(withCat: false);
        // A player who played the tutorial has entries 3 and 4. The other record isn't empty, it
        // holds level 5 and a collectable, so the checks below can tell a wipe from a save that
        // had nothing in it.
        var record = playedTutorial ? Record(-1, (3, true), (4, true)) : Record(-1, (5, true));
        record.interactableData = [new InteractableData { levelidx = 5 }];
        core.Game.GameSaveData = record;
        var o = new GameObject("Menu");
        var menu = o.AddComponent<MainMenu>();
        menu.skipTutorial = new GameObject("Skip");
        // Starts hidden, so finding it active afterwards can only be the work of NewGame.
        menu.skipTutorial.SetActive(false);
        Frame();
        menu.NewGame();
        Assert.Equal(playedTutorial, menu.skipTutorial.activeSelf);
        // expectedLoad only tells whether a load starts: 3 means it does, -1 means the skip prompt
        // waits for an answer. The index being loaded is not compared.
        Assert.Equal(expectedLoad == 3, core.Loader.Loading);
        // The record is wiped only when the new game really starts. While the prompt is open, both
        // level entries and the collectable must still be there.
        Assert.Equal(playedTutorial ? 2 : 0, core.Game.GameSaveData.levelData.Length);
        Assert.Equal(playedTutorial ? 1 : 0, core.Game.GameSaveData.interactableData.Count);
    }
}

/// <summary>
/// Covers how an act number becomes a build index and how the loader uses it to skip to an act,
/// including an act whose first scene is not in the build.
/// </summary>
public class ActStartTests : GameTest
{
    /// <summary>
    /// Acts 0 and 10 lie just outside the range and give -1, which callers must not treat as a
    /// build index.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 11)]
    [InlineData(5, 30)]
    [InlineData(9, 71)]
    [InlineData(10, -1)]
    [InlineData(0, -1)]
    public void An_act_starts_after_its_target_scene(int act, int first) => Assert.Equal(first, SceneController.ActFirstScene(act));

    [Theory]
    [InlineData(1, 4)]
    [InlineData(9, SCENE_INDEX_DEFINES.MENU)]   // act 9 is not built: the menu, not a load that never ends
    public void Skipping_to_an_act_loads_its_first_level_or_the_menu_when_it_is_not_built(int act, int loaded)
    {
        var core = SceneLoadingFixture.GameCore(withCat: false);
        Frame(2);
        core.Loader.LoadNextChapter(act);
        // If this request replaced the first, the scene reached would belong to act + 1 and the
        // wait below would not see the expected index.
        core.Loader.LoadNextChapter(act + 1);   // a second request during the first is ignored
        Assert.True(core.Loader.Loading);
        // Waits for both conditions together, since Loading alone could turn false on the wrong
        // scene.
        Assert.True(WaitFor(() => core.Loader is { Loading: false } l && l.CurrentScene == loaded));
        // The log line must appear in the fallback case and must be absent when the act exists.
        Assert.Equal(loaded == SCENE_INDEX_DEFINES.MENU, Logged.Any(l => l.Contains("not in the build; going to the menu")));
        Assert.True(SceneManager.GetSceneByBuildIndex(loaded).isLoaded);
    }
}
