/*
 * Rebuild drives the screen: it runs at start, after a save record loads and after a language
 * change, filling the grid with InitSkins and then the header and page buttons with SetUIPostInit.
 * A click on an unlocked slot opens the viewer through InitialiseViewer, which the next and
 * previous steps reuse. Two numberings are in play: grid slots count from 0 over the loaded skins,
 * while viewer positions count from 1 over the unlocked ones. Update reads the pad and keyboard,
 * and viewerActive decides whether they serve the grid or the viewer.
 */
using Ostrevane._GameAssets.Scripts.UI.NewUI;
using Corvella.Skins;

/// <summary>
/// The main menu's skins screen: the 27 skins in file order, unlocked ones with their picture and the equipped one
/// marked, the unlocked count, and a viewer page with the skin's cat, texts and the equip button. It reads the
/// progress record's unlocked skins and equips through the skin controller (which saves at once).
/// </summary>
public class SkinUI : ScriptBehaviour
{
    /// <summary>
    /// Serves as the total in the unlocked count; the grid loop is bounded by the loaded skins and
    /// the button list instead.
    /// </summary>
    public const int SkinCount = 27;
    const string Table = "Achievements&Skins";
    // the glyphs show with a pad only; elsewhere there is no sheet to draw them from
    static string LeftBumperString => ControlMode.Gamepad ? "<sprite=2/> " : "";
    static string RightBumperString => ControlMode.Gamepad ? " <sprite=3/>" : "";
    static string BlankString => ControlMode.Gamepad ? " <sprite=27/> " : "";

    [NonSerialized] public SkinDefinition[] skinsToDisplay = [];
    public List<Button> skinButtons = new();
    [NonSerialized] public List<string> unlockedSkins = new();
    /// <summary>
    /// Runs parallel to unlockedSkins and the three text lists below: entry k of each belongs to
    /// the same skin, so they must be cleared and filled together.
    /// </summary>
    [NonSerialized] public List<SkinDefinition> unlockedSkinDef = new();
    [NonSerialized] public List<string> locNames = new(), locDescription = new(), locUnlockCondition = new();
    /// <summary>
    /// unlockedIdx is the viewer position, from 1 to the unlocked count. oldUnlockIdx is the grid
    /// slot that carries the equipped mark, with -1 for none, and currentSelectedSkin is the grid
    /// slot last reached by selection.
    /// </summary>
    [NonSerialized] public int unlockedIdx, overallIdx, oldUnlockIdx = -1, currentSelectedSkin;
    [NonSerialized] public bool viewerActive;
    /// <summary>
    /// The model instance standing in the viewer, not the equipped skin's definition.
    /// </summary>
    [NonSerialized] public GameObject? currentSkin;
    public Transform? skinAnchor;
    public ScrollRect? skinScrollBar;
    public GameObject? skinLight;
    public Text? headerUnlocked, headerText, skinName, skinDescription, unlockCondition;
    public Button? EquipButton, NextButton, PrevButton, BackButtonList, BackButtonView;
    public RootUIController? rootController;
    public string tabAudio = "event:/SFX/UI/MainMenu/UI_Menu_Tab";
    public bool DevUnlockAllSkins;
    [NonSerialized] public bool hasLanguageChanged;
    [NonSerialized] string _locHeader = "";

    /// <summary>
    /// Falls back to the key itself when there is no manager or no value, so a missing text shows
    /// up as, for example, Skin3_Desc.
    /// </summary>
    static string Localize(string table, string key) => LocalizationManager.Instance?.DefaultLocalizedValue(table, key) ?? key;

    protected override void Start()
    {
        rootController ??= GetComponentInParent<RootUIController>();
        // the header's bumper glyphs need the controller sheet to draw
        if (headerText && headerText!.spriteAsset is null) headerText.spriteAsset = ControllerGlyphs.Load();
        hasLanguageChanged = false;
        LocalizationManager.Instance?.onLanguageChanged.AddListener(OnLanguageChanged);
        // The record may load after this start, and the grid built below would then show outdated
        // unlocks without another rebuild.
        GameManager.Instance?.onGameDataSaveDataLoaded.AddListener(Rebuild);
        Rebuild();
    }

    protected override void OnDestroy()
    {
        LocalizationManager.Instance?.onLanguageChanged.RemoveListener(OnLanguageChanged);
        GameManager.Instance?.onGameDataSaveDataLoaded.RemoveListener(Rebuild);
    }

    /// <summary>
    /// An active screen rebuilds at once by calling OnEnable directly; an inactive one keeps the
    /// flag and rebuilds when it is next enabled.
    /// </summary>
    void OnLanguageChanged()
    {
        hasLanguageChanged = true;
        if (isActiveAndEnabled) OnEnable();
    }

    protected override void OnEnable()
    {
        if (!hasLanguageChanged) return;
        hasLanguageChanged = false;
        Rebuild();
    }

    /// <summary>
    /// A failure while filling the grid is logged and does not stop SetUIPostInit, so the back
    /// buttons are still bound and the count covers the skins added up to that point.
    /// </summary>
    void Rebuild()
    {
        try { InitSkins(); }
        catch (Exception e) { Log.Exception(e, "SkinUI: building the grid"); }
        SetUIPostInit();
    }

    /// <summary>
    /// Replaces the button's handlers rather than adding one, since rebuilds and viewer changes
    /// bind the same buttons repeatedly and one press would otherwise run several actions.
    /// </summary>
    static void Bind(Button? button, Action action)
    {
        if (!button) return;
        button!.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => action());
    }

    /// <summary>
    /// Relies on the child order of each grid button: child 0 is the picture of an unlocked skin,
    /// child 1 is shown while it is locked, and child 3 is the equipped mark. The child counts are
    /// checked before each access, so a button with fewer children just goes without that part.
    /// </summary>
    public void InitSkins()
    {
        unlockedSkins.Clear();
        unlockedSkinDef.Clear();
        locNames.Clear();
        locDescription.Clear();
        locUnlockCondition.Clear();
        skinsToDisplay = Resources.LoadAll<SkinDefinition>(SkinController.SkinsFolder);
        if (skinsToDisplay.Length > skinButtons.Count) Log.Warning($"SkinUI: {skinsToDisplay.Length} skins, the grid holds {skinButtons.Count}");
        // The fallback applies when there is no game manager or the record's list is null; an
        // empty list stays empty and leaves the slots locked.
        var names = GameManager.Instance?.GameSaveData.UnlockedSkins ?? ["Skin1"];
        // The flag counts in development builds only, and in that mode no slot receives the
        // equipped mark here.
        bool all = DevUnlockAllSkins && Application.isDevelopmentBuild;
        var equipped = SkinController.Instance?.CurrentSkin;
        for (int i = 0; i < skinsToDisplay.Length && i < skinButtons.Count; i++)
        {
            var skin = skinsToDisplay[i];
            var button = skinButtons[i];
            var t = button.transform;
            if (t.childCount > 3) t.GetChild(3).gameObject.SetActive(false);
            // Handlers go before the lock check, so a slot that turns out locked keeps none from
            // an earlier build and its click opens nothing.
            button.onClick.RemoveAllListeners();
            if (!all && !names.Contains(skin.SkinName))
            {
                if (t.childCount > 1) { t.GetChild(0).gameObject.SetActive(false); t.GetChild(1).gameObject.SetActive(true); }
                continue;
            }
            if (!all && equipped is not null && skin.SkinName == equipped.SkinName && t.childCount > 3)
            {
                t.GetChild(3).gameObject.SetActive(true);
                oldUnlockIdx = i;
            }
            if (t.childCount > 1)
            {
                if (t.GetChild(0).GetComponent<Image>() is { } picture) picture.sprite = skin.skinImage;
                t.GetChild(0).gameObject.SetActive(true);
                t.GetChild(1).gameObject.SetActive(false);
            }
            unlockedSkins.Add(skin.SkinName);
            unlockedSkinDef.Add(skin);
            // Taken after the add, so positions start at 1. With only the first and third skins
            // unlocked, the third gets position 2 and index 2. Both are locals of this pass, so
            // each handler keeps its own values.
            int position = unlockedSkinDef.Count, index = i;
            button.onClick.AddListener(() =>
            {
                rootController.OrNull()?.SkinViewerOpen();
                unlockedIdx = position;
                overallIdx = index;
                InitialiseViewer(skin, position);
            });
            // Text keys follow the slot number, not SkinName: the skin loaded third reads Skin3,
            // Skin3_Desc and Skin3_Unlock. Load order and table numbering therefore have to agree.
            int n = i + 1;
            locNames.Add(Localize(Table, $"Skin{n}"));
            locDescription.Add(Localize(Table, $"Skin{n}_Desc"));
            locUnlockCondition.Add(Localize(Table, $"Skin{n}_Unlock"));
        }
    }

    /// <summary>
    /// Must run after InitSkins, whose list supplies the unlocked count, and before the viewer
    /// opens, which uses the header word stored here.
    /// </summary>
    public void SetUIPostInit()
    {
        _locHeader = Localize("Menu", "Skin");
        if (headerUnlocked) headerUnlocked!.text = $"{Localize("Menu", "Unlocked")} {unlockedSkins.Count} / {SkinCount}";
        Bind(NextButton, () => { AudioSystem.PlayOneShot(tabAudio); SelectNextSkin(); });
        Bind(PrevButton, () => { AudioSystem.PlayOneShot(tabAudio); SelectPreviousSkin(); });
        Bind(BackButtonList, () => rootController.OrNull()?.SkinCloseButton());
        Bind(BackButtonView, CloseViewer);
        currentSelectedSkin = 0;
    }

    /// <summary>
    /// Clearing viewerActive hands input back to the grid. The model is left in place until
    /// InitialiseViewer replaces it.
    /// </summary>
    void CloseViewer()
    {
        rootController.OrNull()?.SkinViewerClose();
        skinLight.OrNull()?.SetActive(false);
        viewerActive = false;
        currentSelectedSkin = 0;
        if (skinScrollBar) SmoothScroll(skinScrollBar!, 1f);
    }

    /// <summary>Moves the scroll view's vertical position linearly to <paramref name="value"/> over 0.2 s.</summary>
    public void SmoothScroll(ScrollRect scroll, float value) => StartRoutine(Scroll(scroll, value));

    /// <summary>
    /// Unscaled time keeps the movement running while the game's time is stopped. A quarter of the
    /// way through, a scroll from 0.2 to 1 stands at 0.4. The view is tested again after each frame
    /// because it may have been destroyed, and the last assignment lands exactly on the target,
    /// which the loop itself may stop short of.
    /// </summary>
    static IEnumerator Scroll(ScrollRect scroll, float value)
    {
        float from = scroll.verticalNormalizedPosition;
        for (float t = 0f; t < SelectionFrame.ScrollSeconds; t += Time.unscaledDeltaTime)
        {
            if (!scroll) yield break;
            scroll.verticalNormalizedPosition = Mathx.Lerp(from, value, Mathx.Clamp01(t / SelectionFrame.ScrollSeconds));
            yield return null;
        }
        if (scroll) scroll.verticalNormalizedPosition = value;
    }

    /// <summary>
    /// Expects idx from 1 to the unlocked count, matching skinInfo; the text lists are read at idx
    /// - 1, so 0 or a larger number throws. The previous model is destroyed first, so models do not
    /// pile up under the anchor.
    /// </summary>
    public void InitialiseViewer(SkinDefinition skinInfo, int idx)
    {
        if (currentSkin) Destroy(currentSkin);
        skinLight.OrNull()?.SetActive(true);
        int n = unlockedSkinDef.Count;
        if (n < 2)
        {
            if (headerText) headerText!.text = $"{_locHeader} {idx}/{n}";
            if (NextButton) NextButton!.interactable = false;
            if (PrevButton) PrevButton!.interactable = false;
        }
        else
        {
            if (NextButton) NextButton!.interactable = true;
            if (PrevButton) PrevButton!.interactable = true;
            // A bumper glyph appears only on a side that has a neighbour, and the blank takes its
            // place at either end. With three skins, 1/3 has the right glyph, 2/3 has both and 3/3
            // has the left.
            if (headerText)
                headerText!.text = idx == 1 ? $"{BlankString} {_locHeader} 1/{n} {RightBumperString}"
                    : idx == n ? $"{LeftBumperString} {_locHeader} {n}/{n} {BlankString}"
                    : $"{LeftBumperString} {_locHeader} {idx}/{n} {RightBumperString}";
        }
        if (skinName) skinName!.text = locNames[idx - 1];
        if (skinDescription) skinDescription!.text = locDescription[idx - 1];
        if (unlockCondition) unlockCondition!.text = locUnlockCondition[idx - 1];
        viewerActive = true;
        if (skinAnchor && Resources.Load<GameObject>("SkinPrefabs/Unlocks/" + skinInfo.skinPrefabVarientName) is { } template)
        {
            currentSkin = Instantiate(template, skinAnchor);
            currentSkin.transform.localPosition = Vector3.Zero;
            currentSkin.transform.localRotation = Quat.Euler(0, 200, 0);
            if (currentSkin.GetComponent<Animator>() is { } animator) animator.enabled = false;
        }
        EquipButtonState(skinInfo);
        // Bound anew for each skin shown, because the handler captures the skin it will equip.
        Bind(EquipButton, () => Equip(skinInfo));
        SelectEquip();
    }

    // with keys or a pad the viewer's press is the equip button's: the arrows beside the picture take no navigation
    void SelectEquip()
    {
        if (ControlMode.Gamepad && EquipButton.Alive() && EquipButton.gameObject.activeInHierarchy)
            EventSystem.current?.SetSelectedGameObject(EquipButton.gameObject);
    }

    /// <summary>
    /// Skins are matched by name, and the button is disabled for the one already worn, so it cannot
    /// be equipped and saved again from here.
    /// </summary>
    public void EquipButtonState(SkinDefinition skinInfo)
    {
        bool equipped = SkinController.Instance?.CurrentSkin is { } current && current.SkinName == skinInfo.SkinName;
        SetEquipLabel(equipped ? "Equipped" : "Equip");
        if (EquipButton) EquipButton!.interactable = !equipped;
    }

    void SetEquipLabel(string key)
    {
        if (EquipButton.OrNull()?.GetComponentInChildren<Text>(true) is { } label) label.text = Localize("Menu", key);
    }

    /// <summary>
    /// Moves the mark from the old slot to the new one without rebuilding the grid. The old mark
    /// goes off first, so equipping the same slot again still ends with it on. IndexOf gives -1 for
    /// a skin not in the displayed array, and the range checks then leave the grid unmarked.
    /// </summary>
    void Equip(SkinDefinition skin)
    {
        int index = Array.IndexOf(skinsToDisplay, skin);
        if (oldUnlockIdx >= 0 && oldUnlockIdx < skinButtons.Count && skinButtons[oldUnlockIdx].transform.childCount > 3)
            skinButtons[oldUnlockIdx].transform.GetChild(3).gameObject.SetActive(false);
        if (index >= 0 && index < skinButtons.Count && skinButtons[index].transform.childCount > 3)
            skinButtons[index].transform.GetChild(3).gameObject.SetActive(true);
        oldUnlockIdx = index;
        SkinController.Instance?.SetCurrentSkin(skin);
        SetEquipLabel("Equipped");
        if (EquipButton) EquipButton!.interactable = false;
    }

    /// <summary>
    /// Stops at the last unlocked skin without wrapping round. Since the position counts from 1,
    /// the raised value minus 1 is the list index: going from 1 to 2 shows entry 1.
    /// </summary>
    public void SelectNextSkin()
    {
        if (unlockedIdx >= unlockedSkinDef.Count) return;
        unlockedIdx++;
        InitialiseViewer(unlockedSkinDef[unlockedIdx - 1], unlockedIdx);
    }

    /// <summary>
    /// Position 1 is the first skin, so nothing happens there or at 0, before a viewer has been
    /// opened.
    /// </summary>
    public void SelectPreviousSkin()
    {
        if (unlockedIdx <= 1) return;
        unlockedIdx--;
        InitialiseViewer(unlockedSkinDef[unlockedIdx - 1], unlockedIdx);
    }

    /// <summary>
    /// While the viewer is closed only the grid selection is followed. The viewer's input is read
    /// once it is open and the root controller is not in a transition, so a press during a fade
    /// does not change or close the page.
    /// </summary>
    protected override void Update()
    {
        // the grid place a controller or the keyboard has reached
        if (!viewerActive && EventSystem.current?.currentSelectedGameObject is { } selected)
        {
            int at = skinButtons.FindIndex(b => b && b.gameObject == selected);
            if (at >= 0) currentSelectedSkin = at;
        }
        if (!viewerActive || rootController is { transitioning: true }) return;
        // nothing or an arrow selected (the page's fade clears the selection): the equip button takes it back; the
        // back button stays reachable
        if (ControlMode.Gamepad && EventSystem.current is { } es
            && !(es.currentSelectedGameObject is { activeInHierarchy: true } s && (s == EquipButton.OrNull()?.gameObject || s == BackButtonView.OrNull()?.gameObject)))
            SelectEquip();
        var input = Input.Player(0);
        // With a single skin the bumpers do nothing, not even play the tab sound, in line with the
        // disabled arrow buttons.
        if (unlockedSkinDef.Count > 1 && input.GetButtonDown("LeftBumper")) { AudioSystem.PlayOneShot(tabAudio); SelectPreviousSkin(); }
        if (unlockedSkinDef.Count > 1 && input.GetButtonDown("RightBumper")) { AudioSystem.PlayOneShot(tabAudio); SelectNextSkin(); }
        if (input.GetButtonDown("Cancel") || Input.GetKeyDown(KeyCode.Escape)) CloseViewer();
    }
}
