/*
 * Runs three nested pages: the groups, one group's items and the item viewer. InitCollectables
 * counts finds and binds the group buttons; OpenGroup calls LoadCollectableGroup, which resets the
 * places and has Unlock fill one for each matching find; a click there opens CollectableViewer,
 * which spawns the model and sets up the camera. Unlock extends unlockedCollectables, locNames and
 * locDescription together, and the viewer reads them by one shared position, so a group must be
 * loaded before the viewer opens. The collectionsActive, groupListActive and ViewerActive flags
 * follow the open page, and Update uses the last two to route controller input.
 */
namespace Corvella.Collectable;

/// <summary>
/// The main menu's collections screen: each group with its found count, a group's items (found ones with their
/// picture, in the order found; the rest as locked places) and a viewer that turns a found item's model. It reads
/// the progress record's finds and changes nothing in them. The menu shell owns the page changes.
/// </summary>
public class CollectableUI : ScriptBehaviour
{
    public const string GroupsFolder = CollectableGroup.Folder;

    /// <summary>
    /// The order here is the group index used for the buttons, the counts and the text keys, so
    /// these must stay in step.
    /// </summary>
    [NonSerialized] public List<CollectableGroup> collections = new();
    public List<Button> collectionButtons = new();
    /// <summary>
    /// Its length also limits how many groups InitCollectables counts and binds to buttons; a group
    /// past the tenth gets neither.
    /// </summary>
    [NonSerialized] public int[] unlockedCollectableCount = new int[10];
    public Transform? groupCollectablesContent;
    [NonSerialized] public List<Button> groupCollectables = new();
    public Text? groupnameHeader, groupnameDescription, headerText, collectableName, collectableDescription;
    /// <summary>The viewer's hint that the look stick turns the model; empty for the pointer.</summary>
    public Text? viewerLookButton;
    public Button? CollectionsBackButton, ListBackButton, ListNextGroup, ListPreviousGroup, NextCollectable, PreviousCollectable, viewerBackButton;
    [NonSerialized] public List<Collectable> unlockedCollectables = new();
    /// <summary>
    /// Parallel to unlockedCollectables: the same index means the same found item, so the three are
    /// cleared and extended together.
    /// </summary>
    [NonSerialized] public List<string> locNames = new(), locDescription = new();
    /// <summary>
    /// The collection index counts from 0, but unlockedIdx is the viewer's position counting from
    /// 1, hence the "- 1" wherever it indexes a list.
    /// </summary>
    [NonSerialized] public int currentSelectedCollection, currentSelectedCollectable, unlockedIdx;
    [NonSerialized] public bool collectionsActive, groupListActive, ViewerActive;
    public CollectableCamera? collectableCamera;
    public Transform? collectableTransform;
    [NonSerialized] public GameObject? spawnedObject;
    [NonSerialized] public Collectable? spawnedCollectable;
    /// <summary>
    /// Pictures of the loaded group by resource path, emptied when another group loads or the list
    /// is closed with its back button.
    /// </summary>
    [NonSerialized] public readonly Dictionary<string, Texture2D> loadedTextures = new();
    public RootUIController? animController;
    public string tabAudio = "event:/SFX/UI/MainMenu/UI_Menu_Tab";
    public bool devUnlockAll;
    /// <summary>
    /// Remembers a language change that arrives while the screen is inactive, so that the next
    /// OnEnable rebuilds the texts.
    /// </summary>
    [NonSerialized] public bool hasLanguageChanged;

    // the bumper glyphs show with a pad only; elsewhere there is no sheet to draw them from
    static string LeftBumperString => ControlMode.Gamepad ? "<sprite=2/> " : "";
    static string RightBumperString => ControlMode.Gamepad ? " <sprite=3/>" : "";

    static string Localize(string table, string key) => LocalizationManager.Instance?.DefaultLocalizedValue(table, key) ?? key;

    static List<Ostrevane.SaveSystem.InteractableData> Finds => GameManager.Instance?.GameSaveData.interactableData ?? new();

    protected override void Awake()
    {
        // Inactive buttons are included because unused places are hidden; leaving them out would
        // shift the match between place and item index.
        if (groupCollectablesContent) groupCollectables = groupCollectablesContent!.GetComponentsInChildren<Button>(true).ToList();
    }

    protected override void Start()
    {
        // the headers' bumper glyphs need the controller sheet to draw
        foreach (var header in new[] { groupnameHeader, headerText })
            if (header && header!.spriteAsset is null) header.spriteAsset = ControllerGlyphs.Load();
        hasLanguageChanged = false;
        LocalizationManager.Instance?.onLanguageChanged.AddListener(OnLanguageChanged);
        // A record that loads after this screen has started refreshes the counts through the same
        // method that Start calls below.
        GameManager.Instance?.onGameDataSaveDataLoaded.AddListener(InitCollectables);
        // The instance is kept so that OnDestroy unsubscribes from the very object subscribed to
        // here, whatever ControllerManager.Instance holds by then.
        _input = ControllerManager.Instance;
        if (_input is not null) _input.onControlModeChanged += OnControlModeChanged;
        InitCollectables();
    }

    protected override void OnDestroy()
    {
        LocalizationManager.Instance?.onLanguageChanged.RemoveListener(OnLanguageChanged);
        GameManager.Instance?.onGameDataSaveDataLoaded.RemoveListener(InitCollectables);
        if (_input is not null) _input.onControlModeChanged -= OnControlModeChanged;
    }

    [NonSerialized] ControllerManager? _input;

    /// <summary>With a controller (keys count) the look hint names the triggers' glyphs around its words; otherwise it is empty.</summary>
    public void OnControlModeChanged(ControllerManager.EControlMode mode)
    {
        if (!viewerLookButton) return;
        if (mode == ControllerManager.EControlMode.GamePad)
        {
            viewerLookButton!.spriteAsset = ControllerGlyphs.Load();
            viewerLookButton.text = "<sprite=21/> " + Localize("Menu", "ControllerInput_CameraLook") + " <sprite=24/>";
        }
        else viewerLookButton!.text = "";
    }

    void OnLanguageChanged()
    {
        hasLanguageChanged = true;
        // An active screen rebuilds at once by running OnEnable, which also clears the flag; an
        // inactive one keeps the flag until it is next enabled.
        if (isActiveAndEnabled) OnEnable();
    }

    protected override void OnEnable()
    {
        collectionsActive = true;
        OnControlModeChanged(ControllerManager.Instance?.CurrentControlMode ?? ControllerManager.EControlMode.Touch);
        if (hasLanguageChanged)
        {
            hasLanguageChanged = false;
            // The rebuild also returns the selection to group 0. Without a language change, the
            // selection is reset only when no group list is open, so an open group keeps its
            // index.
            InitCollectables();
        }
        else if (!groupListActive) currentSelectedCollection = 0;
    }

    static void Bind(Button? button, Action action)
    {
        if (!button) return;
        // Binding replaces earlier handlers. InitCollectables runs again on each record load and
        // language change, and without this one click would act several times.
        button!.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => action());
    }

    /// <summary>The group counts from the record, and the bindings.</summary>
    public void InitCollectables()
    {
        collections = Resources.LoadAll<CollectableGroup>(GroupsFolder).ToList();
        if (collections.Count > unlockedCollectableCount.Length) Log.Warning($"CollectableUI: {collections.Count} groups, the screen shows {unlockedCollectableCount.Length}");
        var finds = Finds;
        for (int i = 0; i < collections.Count && i < unlockedCollectableCount.Length; i++)
        {
            var group = collections[i];
            unlockedCollectableCount[i] = group.CountFound(finds);
            // The count above is stored even for a group that has no button; only the label and
            // the binding are skipped.
            if (i >= collectionButtons.Count || !collectionButtons[i]) continue;
            var texts = collectionButtons[i].GetComponentsInChildren<Text>(true);
            if (texts.Length > 0) texts[0].text = Localize("Menu", group.name);
            if (texts.Length > 1) texts[1].text = $"{unlockedCollectableCount[i]}/{group.collectables.Count}";
            // A for loop's variable is shared by the lambdas made in it, so without this copy each
            // button would open the index the loop ended on.
            int index = i;
            Bind(collectionButtons[i], () => OpenGroup(index));
        }
        Bind(CollectionsBackButton, () => { animController.OrNull()?.CollectableCloseButton(); collectionsActive = false; });
        Bind(viewerBackButton, CloseViewer);
        Bind(NextCollectable, () => { AudioSystem.PlayOneShot(tabAudio); SelectNextCollectable(); });
        Bind(PreviousCollectable, () => { AudioSystem.PlayOneShot(tabAudio); SelectPreviousCollectable(); });
        currentSelectedCollection = 0;
    }

    void OpenGroup(int i)
    {
        animController.OrNull()?.CollectableGroup();
        currentSelectedCollection = i;
        // The group is loaded before the flags change, so its places and lists are ready when
        // Update starts to treat the group list as open.
        LoadCollectableGroup(collections[i], i);
        collectionsActive = false;
        groupListActive = true;
    }

    /// <summary>The group's items: found ones with their pictures in the order found, the last place shown only when found.</summary>
    public void LoadCollectableGroup(CollectableGroup loadedGroup, int groupIdx)
    {
        if (groupnameHeader) groupnameHeader!.text = LeftBumperString + " " + Localize("Menu", loadedGroup.name) + " " + RightBumperString;
        if (groupnameDescription) groupnameDescription!.text = string.IsNullOrEmpty(loadedGroup.Description) ? "" : Localize("Menu", loadedGroup.Description);
        unlockedCollectables.Clear();
        locNames.Clear();
        locDescription.Clear();
        loadedTextures.Clear();
        if (groupCollectables.Count < loadedGroup.collectables.Count) Log.Warning($"CollectableUI: group {loadedGroup.name} has {loadedGroup.collectables.Count} items, the screen {groupCollectables.Count} places");
        // Every place is first returned to hidden, unbound and locked, so nothing of the previous
        // group shows through. Child 0 holds the picture and child 1 the locked look.
        foreach (var slot in groupCollectables)
        {
            slot.gameObject.SetActive(false);
            slot.onClick.RemoveAllListeners();
            if (slot.transform.childCount > 1)
            {
                slot.transform.GetChild(0).gameObject.SetActive(false);
                slot.transform.GetChild(1).gameObject.SetActive(true);
            }
        }
        // The bound leaves out the last item: with 6 items, places 0 to 4 show as locked and place
        // 5 stays hidden until Unlock activates it. For an empty group the bound is -1 and the
        // loop does not run.
        for (int s = 0; s < loadedGroup.collectables.Count - 1 && s < groupCollectables.Count; s++) groupCollectables[s].gameObject.SetActive(true);

        var names = Finds.Select(f => f.InteractableName ?? "").ToList();
        // In a development build this replaces the finds with the group's own names, so the items
        // unlock in asset order instead of the order found.
        if (devUnlockAll && Application.isDevelopmentBuild) names = loadedGroup.collectables.Select(c => c.collectableName).ToList();
        // The finds form the outer loop, which is what puts the items in the order found; swapping
        // the loops would give asset order. The match is "stored name contains item name", as in
        // CountFound, so list and group count agree while there are places enough.
        foreach (var stored in names)
            for (int j = 0; j < loadedGroup.collectables.Count && j < groupCollectables.Count; j++)
            {
                var item = loadedGroup.collectables[j];
                if (!stored.Contains(item.collectableName, StringComparison.Ordinal)) continue;
                Unlock(groupCollectables[j], item, groupIdx + 1, j + 1, loadedGroup);
            }
        // with keys or a pad the first place takes the selection: the one held may be a place this group hides
        if (ControlMode.Gamepad && groupCollectables.FirstOrDefault(b => b && b.gameObject.activeInHierarchy) is { } first)
            EventSystem.current?.SetSelectedGameObject(first.gameObject);
        currentSelectedCollectable = 0;
        Bind(ListNextGroup, () => { AudioSystem.PlayOneShot(tabAudio); SelectNextGroup(); });
        Bind(ListPreviousGroup, () => { AudioSystem.PlayOneShot(tabAudio); SelectPreviousGroup(); });
        Bind(ListBackButton, () => { loadedTextures.Clear(); animController.OrNull()?.CollectableGroupClose(); groupListActive = false; collectionsActive = true; });
    }

    /// <summary>
    /// Turns one place into a found item: picture shown, click opening the viewer, texts looked up.
    /// Here g and j count from 1 and serve only to build the text key.
    /// </summary>
    void Unlock(Button slot, Collectable item, int g, int j, CollectableGroup group)
    {
        if (!loadedTextures.TryGetValue(item.collectableImageResourcePath, out var texture))
        {
            texture = Resources.Load<Texture2D>(item.collectableImageResourcePath)!;
            // A failed load is not cached, so a missing picture is looked up again at the next
            // unlock.
            if (texture is not null) loadedTextures[item.collectableImageResourcePath] = texture;
        }
        if (slot.transform.childCount > 1)
        {
            var picture = slot.transform.GetChild(0);
            if (texture is not null && picture.GetComponent<Image>() is { } image) image.sprite = new Sprite(texture, item.spriteRect, item.spritePivot);
            picture.gameObject.SetActive(true);
            slot.transform.GetChild(1).gameObject.SetActive(false);
        }
        unlockedCollectables.Add(item);
        // Taken after the Add, so it counts from 1: the third find gets position 3 and its texts
        // sit at index 2. The click handler captures this value, which later finds do not change.
        int position = unlockedCollectables.Count;
        slot.onClick.RemoveAllListeners();
        slot.onClick.AddListener(() =>
        {
            unlockedIdx = position;
            animController.OrNull()?.CollectableViewer();
            CollectableViewer(group, item, position);
        });
        // Group index 2 and item index 6 arrive as 3 and 7 and give "CG03_07" and "CG03_07_Desc".
        // The key rests on position, so reordering the groups or their items changes which text is
        // shown.
        string key = $"CG{g:00}_{j:00}";
        locNames.Add(Localize("Collectables", key));
        locDescription.Add(Localize("Collectables", key + "_Desc"));
        slot.gameObject.SetActive(true);
    }

    /// <summary>The menu-side viewer on found item <paramref name="idx"/> (1-based, in the order found).</summary>
    public void CollectableViewer(CollectableGroup group, Collectable collectable, int idx)
    {
        // Stepping between items calls this method again without closing the viewer, so the
        // previous model has to go first.
        if (spawnedObject) Destroy(spawnedObject);
        string name = Localize("Menu", group.name);
        int n = unlockedCollectables.Count;
        if (n < 2)
        {
            if (headerText) headerText!.text = $"{name} {idx}/{n}";
            if (NextCollectable) NextCollectable!.interactable = false;
        }
        else
        {
            if (NextCollectable) NextCollectable!.interactable = true;
            if (headerText)
                headerText!.text = idx == 1 ? $" {name} 1/{n} {RightBumperString}"
                    : idx == n ? $"{LeftBumperString} {name} {idx}/{n}"
                    : $"{LeftBumperString} {name} {idx}/{n} {RightBumperString}";
        }
        // Both buttons stay pressable at the ends of a longer list; the Select methods return
        // there without doing anything.
        if (PreviousCollectable) PreviousCollectable!.interactable = true;
        if (collectableName) collectableName!.text = locNames[idx - 1];
        if (collectableDescription) collectableDescription!.text = locDescription[idx - 1];
        ViewerActive = true;
        if (collectableTransform)
        {
            collectableTransform!.DestroyChildren();
            if (Resources.Load<GameObject>(collectable.prefabResourcePath) is { } template)
            {
                spawnedObject = Instantiate(template, collectableTransform);
                // The template's own position and rotation are dropped, so the model sits at its
                // parent's origin.
                spawnedObject.transform.localPosition = Vector3.Zero;
                spawnedObject.transform.localRotation = Quaternion.Identity;
            }
            collectableTransform!.gameObject.SetActive(true);
        }
        spawnedCollectable = collectable;
        if (collectableCamera)
        {
            // Enabling the camera zeroes its angles without reading the limits, so the limits can
            // follow. They take effect at the next drag or stick step, when the camera clamps.
            collectableCamera!.gameObject.SetActive(true);
            collectableCamera!.limitsMin = collectable.limitsMin;
            collectableCamera!.limitsMax = collectable.limitsMax;
        }
    }

    void CloseViewer()
    {
        animController.OrNull()?.CollectableViewerClose();
        ViewerActive = false;
        currentSelectedCollectable = 0;
        groupListActive = true;
        // Switching the camera object off runs its OnDisable, which releases the game controls
        // locked when it was enabled.
        collectableCamera.OrNull()?.gameObject.SetActive(false);
    }

    public void SelectNextGroup()
    {
        if (collections.Count == 0) return;
        currentSelectedCollection = (currentSelectedCollection + 1) % collections.Count;
        LoadCollectableGroup(collections[currentSelectedCollection], currentSelectedCollection);
    }

    public void SelectPreviousGroup()
    {
        if (collections.Count == 0) return;
        // Adding the count first avoids a negative remainder: with 4 groups, going back from 0
        // gives (0 - 1 + 4) % 4 = 3.
        currentSelectedCollection = (currentSelectedCollection - 1 + collections.Count) % collections.Count;
        LoadCollectableGroup(collections[currentSelectedCollection], currentSelectedCollection);
    }

    public void SelectNextCollectable()
    {
        // Items stop at the last one, whereas groups wrap round. This check also covers an empty
        // list.
        if (unlockedIdx >= unlockedCollectables.Count) return;
        unlockedIdx++;
        CollectableViewer(collections[currentSelectedCollection], unlockedCollectables[unlockedIdx - 1], unlockedIdx);
    }

    public void SelectPreviousCollectable()
    {
        if (unlockedIdx <= 1) return;
        unlockedIdx--;
        CollectableViewer(collections[currentSelectedCollection], unlockedCollectables[unlockedIdx - 1], unlockedIdx);
    }

    protected override void Update()
    {
        // Input is ignored while the shell is changing pages, so a press cannot act on a page that
        // is on its way in or out.
        if (animController is { transitioning: true }) return;
        var input = Input.Player(0);
        // The viewer is tested first because groupListActive stays true beneath it. With the else,
        // one Cancel press closes the viewer and leaves the list open for the next press.
        if (ViewerActive)
        {
            if (unlockedCollectables.Count > 1 && input.GetButtonDown("LeftBumper")) { AudioSystem.PlayOneShot(tabAudio); SelectPreviousCollectable(); }
            if (unlockedCollectables.Count > 1 && input.GetButtonDown("RightBumper")) { AudioSystem.PlayOneShot(tabAudio); SelectNextCollectable(); }
            float lookX = input.GetAxis("LookHorizontal");
            // Scales the stick by frame time, so the turning speed does not depend on the frame
            // rate. When FrameIn60ths is 1, the step is 0.1 and a full stick turns the model 25 *
            // 0.1 = 2.5 degrees in that frame.
            float step = ControllerManager.FrameIn60ths / 10f;
            if (lookX != 0 && collectableCamera)
            {
                collectableCamera!.Roate(lookX * step, input.GetAxis("LookVertical") * step);
                collectableCamera.Roate(input.GetAxis("CursorHorizontal") * step, input.GetAxis("CursorVertical") * step);
            }
            if (input.GetButtonDown("Cancel") || Input.GetKeyDown(KeyCode.Escape)) CloseViewer();
        }
        else if (groupListActive)
        {
            if (input.GetButtonDown("LeftBumper")) { AudioSystem.PlayOneShot(tabAudio); SelectPreviousGroup(); }
            if (input.GetButtonDown("RightBumper")) { AudioSystem.PlayOneShot(tabAudio); SelectNextGroup(); }
            // Goes through the button's own click handler, so keys and pointer share one way of
            // closing; it does nothing until LoadCollectableGroup has bound it.
            if (input.GetButtonDown("Cancel") || Input.GetKeyDown(KeyCode.Escape)) ListBackButton.OrNull()?.onClick.Invoke();
        }
    }
}
