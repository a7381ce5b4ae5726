/*
 * Loads the real Main_Menu scene and works its shell the way a player would, by key taps or by the
 * methods its buttons stand for. Most tests begin with Menu, which builds engine, texts, managers
 * and save record in a fixed order and returns the core and the RootUIController. Input goes
 * through one scripted source, and the effect of a tap appears only after frames have run, so taps
 * are followed by Frame or StepUntil. Tests about key focus also add an EventSystem and switch the
 * control mode from Touch to GamePad, because Menu does neither.
 */
using CV;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.SaveSystem;
using Ostrevane.UI;
using Ostrevane._GameAssets.Scripts.UI.NewUI;

namespace Game.Tests.frontend;

/// <summary>The shell's own pieces on the game's menu scene: backgrounds, hints, the rating prompt and the account button.</summary>
public class ShellTests : GameTest
{
    /// <summary>
    /// Menu installs this as Input.source, so a key tapped here is what the engine reads on its
    /// following frames.
    /// </summary>
    readonly ScriptedInputSource keys = new();

    /// <summary>
    /// One unlocked entry for each build index from the tutorial to last, both included, hence the
    /// + 1. An index without a scene name gets a made-up Act_0 name, so LevelName is never null.
    /// </summary>
    static LevelData[] Entries(int last) => Enumerable.Range(SCENE_INDEX_DEFINES.TUTORIAL, last - SCENE_INDEX_DEFINES.TUTORIAL + 1)
        .Select(i => new LevelData { buildIdx = i, UnLocked = true, LevelName = SceneManager.GetSceneNameByBuildIndex(i) ?? $"Act_0_Level_{i}" }).ToArray();

    /// <summary>The menu scene in a window of this shape, its texts loaded, with a record reaching <paramref name="lastLevel"/>.</summary>
    (SceneLoadingFixture.Core core, RootUIController shell) Menu(bool portrait = false, int lastLevel = 13, bool popupDisabled = false)
    {
        SceneLoadingFixture.UseScenes(DataDir, (2, "Main_Menu", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", "Main_Menu.scene.json"))));
        var game = Path.Combine(AppContext.BaseDirectory, "content", "BuildSettings.json");
        // Copied after UseScenes with overwriting on, so the game's own build list is in place
        // when the engine resets and looks up scene indexes and names.
        File.Copy(game, Path.Combine(DataDir, "content", "BuildSettings.json"), true);
        // The reset comes before the lines that set path, input source and window size, because it
        // would otherwise discard them. The size is set before OrientationController.Init so that
        // the controller starts with the right shape: 720 by 1280 is portrait.
        EngineRuntime.Reset();
        Application.persistentDataPath = DataDir;
        Input.source = keys;
        Screen.SetSize(portrait ? 720 : 1280, portrait ? 1280 : 720);
        OrientationController.Init();
        LocalizationManager.Init();
        Routines.Run(LocalizationManager.Instance!.LoadLocalisationValues());
        new GameObject("Input").AddComponent<ControllerManager>().CurrentControlMode = ControllerManager.EControlMode.Touch;
        var core = SceneLoadingFixture.GameCore(withCat: false);
        // The texts must be ready before the scene loads, since the shell's labels are filled from
        // them.
        Assert.True(WaitFor(() => LocalizationManager.Instance.isReady));
        // The record is filled before the menu loads, because the shell picks its background and
        // decides on the rating prompt from it as it starts.
        core.Game.GameSaveData.levelData = Entries(lastLevel);
        core.Game.GameSaveData.popupDisabled = popupDisabled;
        SceneLoadingFixture.Load(core.Loader, SCENE_INDEX_DEFINES.MENU);
        Frame(2);
        return (core, EngineObject.FindFirstObjectByType<RootUIController>()!);
    }

    /// <summary>
    /// Expected wording comes from the text table itself, so a reworded entry does not break these
    /// tests.
    /// </summary>
    static string Text(string key) => LocalizationManager.Instance!.DefaultLocalizedValue("Menu", key);

    /// <summary>
    /// The panel number is the act less one: an unlocked Act_4 entry gives 3 and Act_9 gives 8. In
    /// the fifth row Act_5 is locked, so act 4 decides.
    /// </summary>
    public static TheoryData<string[], bool, int> Backgrounds => new()
    {
        // the level entries (a trailing "-" marks one locked), tutorial played, act panel
        { [], false, 0 },
        { ["Act_0_Level_1_Tutorial"], false, 0 },    // the tutorial alone shows act 1's picture
        { ["Act_0_Level_1_Tutorial"], true, 0 },
        { ["Act_0_Level_1_Tutorial", "Act_2_Level_3_Turret_Watch"], false, 1 },   // two entries count as the tutorial played
        { ["Act_0_Level_1_Tutorial", "Act_4_Level_6_X", "Act_5_Level_1_Y-"], false, 3 },
        { ["Act_0_Level_1_Tutorial", "Act_9_Level_8_X"], false, 8 },
        { ["Act_0_Level_1_Tutorial-", "Act_1_Level_1_X-"], false, 0 },   // played, but nothing unlocked
    };

    [Theory, MemberData(nameof(Backgrounds))]
    public void The_menu_shows_the_act_of_the_last_unlocked_level(string[] entries, bool tutorialPlayed, int panel)
    {
        // A trailing "-" is cut from the name and becomes UnLocked = false, and the file ending is
        // added: "Act_5_Level_1_Y-" turns into a locked "Act_5_Level_1_Y.scene.json".
        var record = new GameSaveData
        {
            levelData = entries.Select(e => new LevelData { LevelName = e.TrimEnd('-') + ".scene.json", UnLocked = !e.EndsWith('-') }).ToArray(),
            TutorialPlayed = tutorialPlayed,
        };
        Assert.Equal(panel, RootUIController.BackgroundPanel(record));
        // Has to follow the call above, because BackgroundPanel also writes to the record: with
        // two or more entries it sets TutorialPlayed, even where the row passed in false.
        Assert.Equal(tutorialPlayed || entries.Length > 1, record.TutorialPlayed);
    }

    [Fact]
    public void The_level_select_cross_fades_the_background_with_the_act_and_gives_the_menu_s_back_when_it_closes()
    {
        var (_, shell) = Menu(lastLevel: 13);
        var backgrounds = EngineObject.FindFirstObjectByType<UIMenuBackgrounds>()!;
        // Two images take turns, and showing1 tells which is in front. Being a function, this is
        // worked out anew at each check.
        Sprite? Shown() => (backgrounds.showing1 ? backgrounds.backgroundOneImage : backgrounds.backgroundTwoImage)!.sprite;
        Assert.Equal(1f, backgrounds.canvasGroupOne!.alpha);
        Assert.Equal("Backgrounds/Act_2", Resources.PathOf(Shown()!));

        shell.LevelSelectButton();
        // Waits until the page change is over before looking into the page that opened.
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning));
        var select = shell.levelSelect!.GetComponent<LevelSelect>()!;
        Assert.Equal(2, select.currentAct);
        select.PreviousActClick();
        Assert.True(SceneLoadingFixture.StepUntil(() => select.currentAct == 1));
        // Gives the fade time to end. The new picture goes to the hidden image and the two alphas
        // swap, so after one change the second group is at 1 and the first at 0; closing swaps
        // them back.
        Frame(40);
        Assert.Equal("Backgrounds/Act_1", Resources.PathOf(Shown()!));
        Assert.Equal((0f, 1f), (backgrounds.canvasGroupOne.alpha, backgrounds.canvasGroupTwo!.alpha));

        keys.KeyTap(KeyCode.Escape);
        Assert.True(SceneLoadingFixture.StepUntil(() => shell.mainMenuState == RootUIController.MenuState.Menu && !shell.transitioning));
        Frame(40);
        Assert.Equal("Backgrounds/Act_2", Resources.PathOf(Shown()!));
        Assert.Equal((1f, 0f), (backgrounds.canvasGroupOne.alpha, backgrounds.canvasGroupTwo.alpha));
    }

    [Fact]
    public void With_keys_the_level_select_pages_between_acts_moves_down_the_slots_and_enter_starts_the_chosen_level()
    {
        var (core, shell) = Menu(lastLevel: 11);
        // The focused object is read from this EventSystem, and the shell moves focus for keys
        // only once the control mode below says a pad is in use.
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        ControllerManager.Instance!.CurrentControlMode = ControllerManager.EControlMode.GamePad;
        ControllerManager.Instance.CurrentPrimaryInputMethodIsController = true;
        Frame(2);
        shell.LevelSelectButton();
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning));
        Frame(2);
        var select = shell.levelSelect!.GetComponent<LevelSelect>()!;
        Assert.Equal(2, select.currentAct);
        // The page must open with a slot already chosen, or the first arrow press would have no
        // place to start from.
        Assert.Same(select.levelButtons[0], events.currentSelectedGameObject);

        // Q back to act 1, E forward to act 2: each page opens with its first slot chosen
        keys.KeyTap(KeyCode.Q);
        Assert.True(SceneLoadingFixture.StepUntil(() => select.currentAct == 1));
        Frame(40);
        Assert.Same(select.levelButtons[0], events.currentSelectedGameObject);
        keys.KeyTap(KeyCode.E);
        Assert.True(SceneLoadingFixture.StepUntil(() => select.currentAct == 2));
        Frame(40);
        Assert.Same(select.levelButtons[0], events.currentSelectedGameObject);
        keys.KeyTap(KeyCode.Q);
        Frame(40);
        keys.KeyTap(KeyCode.DownArrow);
        Frame(3);
        Assert.Same(select.levelButtons[1], events.currentSelectedGameObject);

        bool requested = false;
        // The listener is added before the tap so that the request cannot be missed. Only the
        // request is awaited, not the end of the level's load.
        core.Loader.onSceneLoadRequested.AddListener(() => requested = true);
        keys.KeyTap(KeyCode.Return);
        Assert.True(SceneLoadingFixture.StepUntil(() => requested));
    }

    [Fact]
    public void A_shell_started_with_the_pointer_shows_the_pad_hints_once_keys_are_used_and_drops_them_again()
    {
        var (_, shell) = Menu();
        var account = shell.accountHandler!.text!;
        Assert.Equal("", shell.rootMenuConfirm!.text);
        Assert.Equal(Text("SignOut"), account.text);

        // The hints are checked directly after the mode is set, with no frame between, so they
        // must be driven by the change itself. The sprite asset has to be there too, as the sprite
        // tags in the text have nothing to draw from without it.
        ControllerManager.Instance!.CurrentControlMode = ControllerManager.EControlMode.GamePad;
        Assert.Equal("<sprite=8/>  " + Text("Confirm"), shell.rootMenuConfirm.text);
        Assert.NotNull(shell.rootMenuConfirm.spriteAsset);
        Assert.Equal(Text("SignOut") + " <sprite=11/>", account.text);
        Assert.NotNull(account.spriteAsset);

        ControllerManager.Instance.CurrentControlMode = ControllerManager.EControlMode.Touch;
        Assert.Equal("", shell.rootMenuConfirm.text);
        Assert.Equal(Text("SignOut"), account.text);
    }

    [Fact]
    public void The_about_page_labels_its_buttons_with_the_pad_s_glyphs_for_controller_users_and_words_for_the_pointer()
    {
        var (_, shell) = Menu();
        // The page is still closed at this point, so the search has to include inactive objects.
        var about = EngineObject.FindFirstObjectByType<AboutUI>(FindObjectsInactive.Include)!;
        shell.AboutButton();
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning));
        Assert.Equal((Text("Credits"), Text("Back"), ""), (about.creditsButtonText!.text, about.backButtonText!.text, about.confirmButtonText!.text));

        ControllerManager.Instance!.CurrentControlMode = ControllerManager.EControlMode.GamePad;
        // The pad's glyph stands before the word on Back but after it on Confirm, and Credits gets
        // none. Confirm has no text at all for the pointer.
        Assert.Equal((Text("Credits"), "<sprite=9/> " + Text("Back"), Text("Confirm") + " <sprite=8/> "),
            (about.creditsButtonText.text, about.backButtonText.text, about.confirmButtonText.text));
        Assert.NotNull(about.backButtonText.spriteAsset);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]  // never in a window wider than tall
    [InlineData(true, true, false)]    // turned off for good
    public void The_rating_prompt_shows_in_a_tall_window_until_turned_off_and_escape_closes_it(bool portrait, bool disabled, bool shown)
    {
        var (core, shell) = Menu(portrait, popupDisabled: disabled);
        var root = shell.rootmenu!.GetComponent<CanvasGroup>()!;
        Assert.Equal(shown, shell.ratePopup!.activeSelf);
        Assert.Equal(shown ? RootUIController.MenuState.RatePopup : RootUIController.MenuState.Menu, shell.mainMenuState);
        // While the prompt is up the main buttons under it must not react, so the root group is
        // interactable exactly when the prompt is not shown.
        Assert.Equal(!shown, root.interactable);
        // The remaining steps close the prompt and make sense only where it appeared.
        if (!shown) return;

        keys.KeyTap(KeyCode.Escape);
        Frame(2);
        Assert.False(shell.ratePopup.activeSelf);
        Assert.Equal(RootUIController.MenuState.Menu, shell.mainMenuState);
        Assert.True(root.interactable);
        Assert.False(shell.exitPrompt!.activeSelf); // the press closed the prompt only
        // Escape closes the prompt for this visit only; the lasting refusal is a separate choice.
        Assert.False(core.Game.GameSaveData.popupDisabled);
    }

    [Fact]
    public void After_the_rating_prompt_the_keys_move_through_the_main_buttons_one_step_a_press()
    {
        var (_, shell) = Menu(portrait: true);
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        ControllerManager.Instance!.CurrentControlMode = ControllerManager.EControlMode.GamePad;
        ControllerManager.Instance.CurrentPrimaryInputMethodIsController = true;
        Frame(2);
        // A portrait menu opens with the rating prompt up, so it is closed first. Focus must then
        // land on the first main button.
        keys.KeyTap(KeyCode.Escape);
        Frame(3);
        Assert.Equal(RootUIController.MenuState.Menu, shell.mainMenuState);
        Assert.Equal(shell.menuButtons[0].gameObject, events.currentSelectedGameObject);
        keys.KeyTap(KeyCode.DownArrow);
        Frame(3);
        // One tap followed by several frames moves exactly one step; a press counted again on a
        // later frame would go past New Game.
        Assert.Equal("New Game", events.currentSelectedGameObject?.name);
    }

    [Fact]
    public void With_keys_the_rating_prompt_holds_the_selection_its_frame_follows_the_arrows_and_enter_answers_it()
    {
        var (_, shell) = Menu(portrait: true);
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        ControllerManager.Instance!.CurrentControlMode = ControllerManager.EControlMode.GamePad;
        ControllerManager.Instance.CurrentPrimaryInputMethodIsController = true;
        Frame(2);
        var buttons = shell.ratePopup!.GetComponentsInChildren<Button>();
        Assert.Same(buttons[0].gameObject, events.currentSelectedGameObject);

        keys.KeyTap(KeyCode.DownArrow);
        // Twice the slide time, turned into frames by dividing by the frame length, so the frame
        // has come to rest before its position is compared.
        Frame((int)(2 * MoveToThisSelectable.SlideSeconds / Dt));
        Assert.Equal("Later", events.currentSelectedGameObject?.name);
        var frame = buttons[1].GetComponent<MoveToThisSelectable>()!.target!;
        Assert.True(frame.gameObject.activeInHierarchy);
        Assert.Equal(buttons[1].transform.position.Y, frame.transform.position.Y, 0.01f);

        // Enter presses the focused Later button. The prompt closes and focus goes back to the
        // first main button, so the keys are not left on a hidden object.
        keys.KeyTap(KeyCode.Return);
        Frame(3);
        Assert.False(shell.ratePopup.activeSelf);
        Assert.Equal(RootUIController.MenuState.Menu, shell.mainMenuState);
        Assert.Same(shell.menuButtons[0].gameObject, events.currentSelectedGameObject);
    }

    // the skip-tutorial prompt takes the keys from its first press, whether keys or the pointer opened it: the arrows
    // step between its two buttons and never onto the main buttons under it
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_skip_tutorial_prompt_holds_the_keys_from_the_first_press(bool openedByKeys)
    {
        var (_, shell) = Menu();
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var prompt = EngineObject.FindFirstObjectByType<MainMenu>()!.skipTutorial!;
        string? Selected() => events.currentSelectedGameObject?.name;
        if (openedByKeys)
        {
            ControllerManager.Instance!.CurrentControlMode = ControllerManager.EControlMode.GamePad;
            ControllerManager.Instance.CurrentPrimaryInputMethodIsController = true;
            Frame(2);
            // Focus starts on the first main button, so one step down reaches New Game and Enter
            // opens the prompt from there.
            keys.KeyTap(KeyCode.DownArrow);
            Frame(3);
            keys.KeyTap(KeyCode.Return);
            Frame(3);
            Assert.True(prompt.activeInHierarchy);
            Assert.Equal("Skip", Selected());
        }
        else
        {
            // The pointer path calls the handler directly and leaves the control mode at Touch, so
            // no selection is expected yet.
            EngineObject.FindFirstObjectByType<MainMenu>()!.NewGame();
            Frame(2);
            Assert.True(prompt.activeInHierarchy);
        }

        // The second Down stays on Play, which shows that focus neither wraps round nor slips to
        // the buttons below. The first Down must reach Play on the pointer path too, so Skip has
        // to count as the starting place there.
        foreach (var (key, name) in new[] { (KeyCode.DownArrow, "Play"), (KeyCode.DownArrow, "Play"), (KeyCode.UpArrow, "Skip") })
        {
            keys.KeyTap(key);
            Frame(3);
            Assert.Equal(name, Selected());
        }
        Assert.Equal(RootUIController.MenuState.Menu, shell.mainMenuState);
    }

    /// <summary>The drawn pieces of a page (images, texts, buttons) that reach past the window's edges.</summary>
    static List<string> OffScreen(GameObject page)
    {
        // Only objects with a Graphic or a Selectable count, as bare layout rectangles may reach
        // outside unseen. Half a unit of slack absorbs rounding, and each entry names parent,
        // object and rectangle so that a failure points at the piece.
        var screen = Rect.MinMax(0, 0, Screen.width, Screen.height);
        return page.GetComponentsInChildren<RectTransform>()
            .Where(r => r.GetComponent<Graphic>() is not null || r.GetComponent<Selectable>() is not null)
            .Select(r => (r, w: r.WorldRect()))
            .Where(e => e.w.xMin < screen.xMin - 0.5f || e.w.xMax > screen.xMax + 0.5f || e.w.yMin < screen.yMin - 0.5f || e.w.yMax > screen.yMax + 0.5f)
            .Select(e => $"{e.r.transform.parent?.name}/{e.r.name} {e.w}").ToList();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_collections_and_skins_pages_fit_the_window_either_way_up(bool portrait)
    {
        var (_, shell) = Menu(portrait);
        // the list pages, a group's items and the two viewers
        foreach (int i in new[] { 2, 3, 6, 7, 8 })
        {
            // Pages are switched on directly, one at a time and without the shell's transitions.
            // The frame lets the layout settle before measuring.
            var page = shell.menuCanvases[i].gameObject;
            page.SetActive(true);
            Frame();
            Assert.Empty(OffScreen(page));
            page.SetActive(false);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_keys_the_collections_and_skins_pages_open_on_their_first_place_either_way_up(bool portrait)
    {
        var (_, shell) = Menu(portrait);
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        // the landing page's first key picks the mode; in a tall window the input manager handles nothing more
        ControllerManager.Instance!.CurrentControlMode = ControllerManager.EControlMode.GamePad;
        Frame(2);
        // The rating prompt is up in a tall window and would keep the focus, so it has to go
        // before the skins page opens.
        if (portrait) shell.CloseRatePopup();
        var skins = EngineObject.FindAnyObjectByType<SkinUI>(FindObjectsInactive.Include)!;
        shell.SkinsButton();
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning));
        Frame(2);
        Assert.Same(skins.skinButtons[0].gameObject, events.currentSelectedGameObject);
    }

    [Fact]
    public void Every_button_of_the_about_page_and_the_prompts_carries_the_focus_frame_and_none_covers_another()
    {
        var (_, shell) = Menu();
        // The MenuState value doubles as the index into menuCanvases, so the order of the two must
        // stay in step.
        var about = shell.menuCanvases[(int)RootUIController.MenuState.About].gameObject;
        var skip = EngineObject.FindFirstObjectByType<MainMenu>()!.skipTutorial!;
        foreach (var root in new[] { about, shell.exitPrompt!, shell.ratePopup!, skip })
        {
            root.SetActive(true);
            // Switches on inactive groups as well, so that buttons in parts normally hidden, such
            // as the link lists, are checked too.
            foreach (var part in root.GetComponentsInChildren<CanvasGroup>(true)) part.gameObject.SetActive(true);
            Frame();
            var buttons = root.GetComponentsInChildren<Button>();
            Assert.NotEmpty(buttons);
            // The frame must lie under the same root as its button; one belonging to another page
            // would be hidden along with that page.
            foreach (var b in buttons)
                Assert.True(b.GetComponent<MoveToThisSelectable>()?.target is { } frame && frame.transform.IsChildOf(root.transform), $"{root.name}/{b.name} shows no frame");
            // the about page's link lists take the place of its own buttons: only buttons shown together may not meet
            static Transform Part(Button b, GameObject root) =>
                b.GetComponentsInParent<CanvasGroup>(true).Select(g => g.transform).FirstOrDefault(t => t.parent == root.transform) ?? root.transform;
            // Part climbs from a button to the CanvasGroup directly below the root, or gives the
            // root itself if there is none. Two buttons are compared when their parts match or
            // when either belongs to the root; buttons in two different groups may overlap.
            foreach (var a in buttons)
                foreach (var c in buttons.Where(c => c != a && (Part(c, root) == Part(a, root) || Part(c, root) == root.transform || Part(a, root) == root.transform)))
                    Assert.False(a.GetComponent<RectTransform>()!.WorldRect().Overlaps(c.GetComponent<RectTransform>()!.WorldRect()), $"{a.name} covers {c.name}");
        }
    }

    [Fact]
    public void Dont_ask_again_closes_the_prompt_and_keeps_it_away_from_later_visits()
    {
        var (core, shell) = Menu(portrait: true);
        // Single throws unless exactly one button has this name. Invoking onClick runs the handler
        // wired to the button, so the wiring is tested along with it.
        var never = shell.ratePopup!.GetComponentsInChildren<Button>().Single(b => b.name == "Never");
        never.onClick.Invoke();
        Assert.False(shell.ratePopup.activeSelf);
        Assert.Equal(RootUIController.MenuState.Menu, shell.mainMenuState);
        Assert.True(core.Game.GameSaveData.popupDisabled);
    }

    [Fact]
    public void The_account_button_writes_the_records_before_signing_out_and_signs_in_again()
    {
        var (core, shell) = Menu();
        var handler = shell.accountHandler!;
        // A change made only in memory: finding it in the file later proves that signing out wrote
        // the records.
        core.Game.GameSaveData.popupDisabled = true;

        handler.HandleButtonPress();

        Assert.Null(AccountManager.Current.CurrentUser);
        Assert.Equal(Text("SignIn"), handler.text!.text);
        var saved = Path.Combine(DataDir, "SAVES", "GameData.dat");
        // The account is signed out at once but the file may follow later, so it is polled, with
        // Exists checked first to keep the read from throwing.
        Assert.True(WaitFor(() => File.Exists(saved) && System.Text.Json.JsonDocument.Parse(File.ReadAllText(saved)).RootElement.GetProperty("popupDisabled").GetBoolean()));

        handler.HandleButtonPress();
        Assert.NotNull(AccountManager.Current.CurrentUser);
        Assert.Equal(Text("SignOut"), handler.text.text);
        // The flag must be in the record after signing in again; polling leaves time for a load
        // that ends later.
        Assert.True(WaitFor(() => core.Game.GameSaveData.popupDisabled));
    }
}
