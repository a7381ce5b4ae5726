/*
 * Drives the menu's collections and skins pages from a save written beforehand, so what a page
 * shows can be traced to the record. Each test calls Prepare first, then BootToMenu, which loads
 * that record on its way to the menu and returns the shell that switches pages. Pages are then
 * opened through the shell or by scripted keys, and Settle waits out each transition before
 * anything is read. The pages are looked up with inactive objects included, because some checks
 * read them before they are opened. Key tests also swap in a scripted input source after the boot.
 */
using Corvella.Collectable;
using Corvella.Skins;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.SaveSystem;
using Ostrevane.UI;
using Ostrevane._GameAssets.Scripts.UI.NewUI;

namespace Game.Tests;

/// <summary>The menu's collections and skins pages on a prepared record, booted as the game boots.</summary>
public class MenuCollectionsTests : GameTest
{
    static bool StepUntil(Func<bool> condition, float maxSeconds) => SceneLoadingFixture.StepUntil(condition, maxSeconds);

    /// <summary>
    /// Saves a record in which the last name given is the equipped skin, so at least one name is
    /// needed: skins[^1] throws on an empty array. The three finds all belong to the CG01 group and
    /// stand out of number order (04, 23, 01), which lets a test tell the order found from the
    /// order of places.
    /// </summary>
    void Prepare(params string[] skins)
    {
        new SaveService().SaveData(GameManager.GameDataFile, new GameSaveData
        {
            interactableData = [new() { InteractableName = "CG01_04" }, new() { InteractableName = "CG01_23" }, new() { InteractableName = "CG01_01" }],
            UnlockedSkins = skins,
            SkinHashCode = SkinDefinition.StableIdOf(skins[^1]),
        });
    }

    static RootUIController BootToMenu()
    {
        // these screens are looked at past the landing page: the boot signs in as a first input would
        AccountManager.BootSignIn = true;
        // The hooks run before scene 0 is asked for, and the record must already be saved by then,
        // since nothing here writes it later.
        GameBoot.RunLoadTimeHooks();
        SceneManager.LoadSceneAsync(0);
        // The pattern is false while Instance is null, so the wait also covers the time before the
        // scene controller exists. Loading must be false as well, so that a menu scene still being
        // loaded does not end the wait.
        Assert.True(StepUntil(() => SceneController.Instance is { CurrentScene: SCENE_INDEX_DEFINES.MENU, Loading: false }, 30f));
        Frame(5);
        return EngineObject.FindAnyObjectByType<RootUIController>()!;
    }

    /// <summary>
    /// Fails the test if the shell is still in transition after five seconds, so no later step acts
    /// on a page that is half open.
    /// </summary>
    static void Settle(RootUIController shell) => Assert.True(StepUntil(() => !shell.transitioning, 5f));

    /// <summary>Scripted keys from now on: a tap is pressed and released, then three frames run.</summary>
    static Action<KeyCode> KeyTapper()
    {
        var input = new ScriptedInputSource();
        // Input.source is static, so the scripted source stands in for the whole test. The
        // returned delegate keeps the same object, which is how later taps reach the input the
        // game reads.
        Input.source = input;
        return key =>
        {
            input.KeyTap(key);
            Frame(3);
        };
    }

    static GameObject? Selected() => EventSystem.current!.currentSelectedGameObject;

    [Fact]
    public void The_collections_show_the_record_s_counts_the_found_items_in_the_order_found_and_the_last_place_only_once_found()
    {
        Prepare("Skin1");
        var shell = BootToMenu();
        var ui = EngineObject.FindAnyObjectByType<CollectableUI>(FindObjectsInactive.Include)!;
        // Text 0 of a collection button is its name and text 1 its count. All three prepared finds
        // are CG01, hence 3 of 23 here and 0 of 23 for the next group.
        Assert.Equal("3/23", ui.collectionButtons[0].GetComponentsInChildren<Text>(true)[1].text);
        Assert.Equal("0/23", ui.collectionButtons[1].GetComponentsInChildren<Text>(true)[1].text);

        shell.CollectablesButton();
        Settle(shell);
        ui.collectionButtons[0].onClick.Invoke();
        Settle(shell);
        Assert.Equal(RootUIController.MenuState.CollectableGroup, shell.mainMenuState);
        Assert.Equal(["CG01_04", "CG01_23", "CG01_01"], ui.unlockedCollectables.Select(c => c.collectableName));
        // A place's index is the item's number less one: CG01_23 is place 22 and CG01_04 place 3.
        // Child 0 of a place is on only for a found item, so place 2 (CG01_03, not found) is shown
        // itself while its child is off.
        Assert.True(ui.groupCollectables[22].gameObject.activeSelf);
        Assert.True(ui.groupCollectables[3].transform.GetChild(0).gameObject.activeSelf);
        Assert.False(ui.groupCollectables[2].transform.GetChild(0).gameObject.activeSelf);
        Assert.True(ui.groupCollectables[2].gameObject.activeSelf);

        // the next group has no finds: its last place is hidden
        ui.SelectNextGroup();
        Assert.False(ui.groupCollectables[22].gameObject.activeSelf);
        Assert.Empty(ui.unlockedCollectables);
        ui.SelectPreviousGroup();

        ui.groupCollectables[22].onClick.Invoke();
        Settle(shell);
        Assert.True(ui.ViewerActive);
        // unlockedIdx counts from one through the finds, not the places: CG01_23 was found second,
        // so it opens at 2. One step leads to CG01_01 at 3, and a further step stays at 3 because
        // the list does not wrap round.
        Assert.Equal(2, ui.unlockedIdx);
        Assert.NotNull(ui.spawnedObject);
        ui.SelectNextCollectable();
        Assert.Equal(3, ui.unlockedIdx);
        ui.SelectNextCollectable();
        Assert.Equal(3, ui.unlockedIdx);
        Assert.False(string.IsNullOrWhiteSpace(ui.collectableName!.text));
    }

    [Theory]
    [InlineData(new[] { "Skin1" }, 1)]
    [InlineData(new[] { "Skin1", "Skin12", "Skin6" }, 3)]
    public void The_skins_count_mark_and_equip_from_the_record(string[] unlocked, int count)
    {
        Prepare(unlocked);
        var shell = BootToMenu();
        var ui = EngineObject.FindAnyObjectByType<SkinUI>(FindObjectsInactive.Include)!;
        Assert.EndsWith($"{count} / 27", ui.headerUnlocked!.text);
        // Turns the last name into a button index by cutting the four letters of "Skin": "Skin6"
        // gives 6 and so index 5, "Skin1" gives index 0.
        int equipped = int.Parse(unlocked[^1][4..]) - 1;
        // Child 3 of a skin button is the equipped mark and child 0 the unlocked one, so the
        // number of active first children must equal the number of skins in the record.
        Assert.True(ui.skinButtons[equipped].transform.GetChild(3).gameObject.activeSelf);
        Assert.Equal(count, ui.skinButtons.Count(b => b.transform.GetChild(0).gameObject.activeSelf));

        shell.SkinsButton();
        Settle(shell);
        ui.skinButtons[0].onClick.Invoke();
        Settle(shell);
        Assert.Equal(RootUIController.MenuState.SkinViewer, shell.mainMenuState);
        Assert.Equal(count > 1, ui.NextButton!.interactable);
        // With one skin in the record, that skin is also the equipped one. There is nothing to
        // step to and nothing to equip, so the header carries no key glyphs and the button is off.
        if (count == 1)
        {
            Assert.DoesNotContain("<sprite", ui.headerText!.text);
            Assert.Equal("Equipped", ui.EquipButton!.GetComponentInChildren<Text>(true)!.text);
            Assert.False(ui.EquipButton.interactable);
            return;
        }
        // Skin1 shows first; equipping it moves the marker from the stored skin
        Assert.True(ui.EquipButton!.interactable);
        ui.EquipButton.onClick.Invoke();
        Assert.Equal("Skin1", SkinController.Instance!.CurrentSkin!.SkinName);
        Assert.True(ui.skinButtons[0].transform.GetChild(3).gameObject.activeSelf);
        Assert.False(ui.skinButtons[equipped].transform.GetChild(3).gameObject.activeSelf);
        Assert.Equal(SkinDefinition.StableIdOf("Skin1"), GameManager.Instance!.GameSaveData.SkinHashCode);

        // Three steps from the first of three skins go 1, 2, 3 and then stay at 3. The skin
        // reached is not the one just equipped, so the button offers to equip it.
        ui.SelectNextSkin();
        ui.SelectNextSkin();
        ui.SelectNextSkin();
        Assert.Equal(3, ui.unlockedIdx);
        Assert.Equal("Equip", ui.EquipButton.GetComponentInChildren<Text>(true)!.text);
    }

    [Fact]
    public void With_keys_the_skin_viewer_s_press_equips_the_skin_shown_and_the_back_button_stays_in_reach()
    {
        // Skin3 is stored as equipped while the viewer opens on Skin1, so the first press has a
        // visible effect: had it missed the button, the current skin would still be Skin3.
        Prepare("Skin1", "Skin3");
        var shell = BootToMenu();
        var Tap = KeyTapper();
        // Tapped before the page opens, so that the page already finds the keyboard in use and
        // selects its first place, which Return then opens.
        Tap(KeyCode.DownArrow);
        var skins = EngineObject.FindAnyObjectByType<SkinUI>(FindObjectsInactive.Include)!;
        shell.SkinsButton();
        Settle(shell);
        Tap(KeyCode.Return);
        Settle(shell);
        Frame(2);
        Assert.Equal(RootUIController.MenuState.SkinViewer, shell.mainMenuState);
        // not the arrow beside the picture, which no key leads away from
        Assert.Same(skins.EquipButton!.gameObject, Selected());
        Tap(KeyCode.Return);
        Assert.Equal("Skin1", SkinController.Instance!.CurrentSkin!.SkinName);

        // E steps to the second unlocked skin but must leave the selection on the equip button, or
        // the Return after it would not equip Skin3.
        Tap(KeyCode.E);
        Assert.Equal(2, skins.unlockedIdx);
        Assert.Same(skins.EquipButton.gameObject, Selected());
        Tap(KeyCode.Return);
        Assert.Equal("Skin3", SkinController.Instance.CurrentSkin!.SkinName);
        Tap(KeyCode.DownArrow);
        Assert.Same(skins.BackButtonView!.gameObject, Selected());
        Tap(KeyCode.Return);
        Settle(shell);
        Assert.Equal(RootUIController.MenuState.SkinList, shell.mainMenuState);
    }

    [Fact]
    public void With_keys_a_change_of_group_moves_the_selection_to_the_new_group_s_first_place()
    {
        Prepare("Skin1");
        var shell = BootToMenu();
        var Tap = KeyTapper();
        Tap(KeyCode.DownArrow);
        var ui = EngineObject.FindAnyObjectByType<CollectableUI>(FindObjectsInactive.Include)!;
        shell.CollectablesButton();
        Settle(shell);
        Tap(KeyCode.Return);
        Settle(shell);
        // the group's last place shows only once found: the next group hides it, and a key held on it led nowhere
        EventSystem.current!.SetSelectedGameObject(ui.groupCollectables[22].gameObject);
        Frame(2);
        // The two rounds start from different selections: E from place 22, which the next group
        // hides, and Q from place 1, where the right arrow of the first round left it. Both must
        // end on place 0, and the arrow then proves that the keys can move on from there.
        foreach (var key in new[] { KeyCode.E, KeyCode.Q })
        {
            Tap(key);
            Assert.Same(ui.groupCollectables[0].gameObject, Selected());
            Tap(KeyCode.RightArrow);
            Assert.Same(ui.groupCollectables[1].gameObject, Selected());
        }
    }

    [Fact]
    public void The_viewer_s_look_hint_names_the_look_triggers_for_a_controller_and_is_empty_for_the_pointer()
    {
        Prepare("Skin1");
        var shell = BootToMenu();
        var ui = EngineObject.FindAnyObjectByType<CollectableUI>(FindObjectsInactive.Include)!;
        var input = ControllerManager.Instance!;
        // Set before the viewer opens, so the first text read is already the controller's. The
        // later switches happen with the viewer open and no frame run in between, so the hint has
        // to follow the mode at once.
        input.CurrentControlMode = ControllerManager.EControlMode.GamePad;
        shell.CollectablesButton();
        Settle(shell);
        ui.collectionButtons[0].onClick.Invoke();
        Settle(shell);
        ui.groupCollectables[22].onClick.Invoke();
        Settle(shell);
        var hint = ui.viewerLookButton!;
        Assert.True(hint.gameObject.activeInHierarchy);
        Assert.Equal("<sprite=21/> Look around <sprite=24/>", hint.text);
        Assert.NotNull(hint.spriteAsset);
        input.CurrentControlMode = ControllerManager.EControlMode.Touch;
        Assert.Equal("", hint.text);
        input.CurrentControlMode = ControllerManager.EControlMode.GamePad;
        Assert.Contains("Look around", hint.text);
    }

    [Fact]
    public void A_language_change_rebuilds_both_screens_in_the_new_language()
    {
        Prepare("Skin1", "Skin6");
        // The shell is not needed here: neither page is opened, and the language change must still
        // rebuild both of them.
        BootToMenu();
        var collections = EngineObject.FindAnyObjectByType<CollectableUI>(FindObjectsInactive.Include)!;
        var skins = EngineObject.FindAnyObjectByType<SkinUI>(FindObjectsInactive.Include)!;
        Assert.Equal("Toys", collections.collectionButtons[0].GetComponentsInChildren<Text>(true)[0].text);
        LocalizationManager.Instance!.SetLanguage(Languages.Italian);
        Frame(2);
        Assert.Equal("Giocattoli", collections.collectionButtons[0].GetComponentsInChildren<Text>(true)[0].text);
        // The count of 2 comes from the two prepared skins, so the rebuilt header keeps the
        // record's numbers and changes only its words.
        Assert.StartsWith("Sbloccati 2", skins.headerUnlocked!.text);
        Assert.Equal("Mezzanotte col cappello", skins.locNames[1]);
    }

    [Fact]
    public void Keys_walk_the_skin_grid_and_a_group_s_items_one_place_a_press_with_the_selection_framed()
    {
        Prepare("Skin1", "Skin3");
        var shell = BootToMenu();
        var Tap = KeyTapper();
        // a key makes the keyboard the way in; the pages then open with their first place selected
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.UpArrow);

        var skins = EngineObject.FindAnyObjectByType<SkinUI>(FindObjectsInactive.Include)!;
        var skinFrame = skins.GetComponentInChildren<SelectionFrame>(true)!;
        shell.SkinsButton();
        Settle(shell);
        Assert.Same(skins.skinButtons[0].gameObject, Selected());
        // The skin grid is nine places wide, so down adds 9, up takes 9 away and right adds 1: 0,
        // 9, 18, 19, 10. After each tap the selection, the page's own index and the frame must
        // agree on the place.
        foreach (var (key, place) in new[] { (KeyCode.DownArrow, 9), (KeyCode.DownArrow, 18), (KeyCode.RightArrow, 19), (KeyCode.UpArrow, 10) })
        {
            Tap(key);
            Assert.Same(skins.skinButtons[place].gameObject, Selected());
            Assert.Equal(place, skins.currentSelectedSkin);
            Assert.True(skinFrame.frame!.gameObject.activeInHierarchy, $"no frame on place {place}");
            Assert.True(Vector3.Distance(skins.skinButtons[place].transform.position, skinFrame.frame.transform.position) < 0.01f, $"the frame is not on place {place}");
        }
        // leaving the grid for the back button takes the frame away
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);
        Assert.Same(skins.BackButtonList!.gameObject, Selected());
        Assert.False(skinFrame.frame!.gameObject.activeInHierarchy);
        // Return on the back button closes the skins page, which has to settle before the shell is
        // asked for the collections.
        Tap(KeyCode.Return);
        Settle(shell);

        var collections = EngineObject.FindAnyObjectByType<CollectableUI>(FindObjectsInactive.Include)!;
        shell.CollectablesButton();
        Settle(shell);
        Assert.Same(collections.collectionButtons[0].gameObject, Selected());
        Tap(KeyCode.Return);
        Settle(shell);
        Assert.Equal(RootUIController.MenuState.CollectableGroup, shell.mainMenuState);
        Assert.Same(collections.groupCollectables[0].gameObject, Selected());
        // A group's items stand eight to a row, unlike the skins' nine: down leads from 0 to 8,
        // then right to 9.
        Tap(KeyCode.DownArrow);
        Assert.Same(collections.groupCollectables[8].gameObject, Selected());
        Tap(KeyCode.RightArrow);
        Assert.Same(collections.groupCollectables[9].gameObject, Selected());
        var itemFrame = collections.GetComponentInChildren<SelectionFrame>(true)!;
        Assert.True(itemFrame.frame!.gameObject.activeInHierarchy);
        // the header's bumper glyphs are drawn from the controller sheet, not shown as text
        Assert.Contains("<sprite=2/>", collections.groupnameHeader!.text);
        Assert.NotNull(collections.groupnameHeader.spriteAsset);
    }
}
