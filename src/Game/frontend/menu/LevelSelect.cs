using Corvella.Collectable;
using Ostrevane.SaveSystem;

namespace Ostrevane.UI;

/// <summary>
/// The level-select page of the main menu: the build's level scenes grouped by act, one act shown at a time as a
/// column of slots (number, name, collectables found / in the level) up to the last unlocked level. Arrows or the
/// bumpers page between the acts that have levels, up to the act of the last unlocked level; a slot loads its level.
/// </summary>
public class LevelSelect : ScriptBehaviour
{
    const int MaxSlots = 10;
    const string TutorialScene = "Act_0_Level_1_Tutorial" + SceneExtension;
    const string SceneExtension = ".scene.json";

    public string tabAudio = "event:/SFX/UI/MainMenu/UI_Menu_Tab";
    public Text? currentActTitle;
    public CanvasGroup? levelContent;
    public GameObject? NextAct;
    public GameObject? PreviousAct;
    public Text? confirmButton;
    public Text? backButton;
    public List<GameObject> levelButtons = new();
    public float fadeDuration = 0.2f;
    [NonSerialized] public int currentAct = 1;
    [NonSerialized] public int currentUnlockedAct = 1;
    [NonSerialized] public int currentSelectedLevel;
    [NonSerialized] public bool initComplete;
    [NonSerialized] public bool hasLanguageChanged;
    [NonSerialized] public LevelData? currentLevel;
    /// <summary>Each level's collectable total by build index; loaded by the build when not given.</summary>
    [NonSerialized] public InteractableTrackerResource? tracker;
    [NonSerialized] public readonly SortedDictionary<int, DynamicActDefinition> actDefsInternal = new();
    [NonSerialized] RoutineHandle handle;
    [NonSerialized] bool paging;
    [NonSerialized] UIMenuBackgrounds? _menuBackgrounds;
    /// <summary>The menu's background panel, given back when the page closes.</summary>
    [NonSerialized] public int originalAct;

    protected override void Start()
    {
        NextAct.OrNull()?.GetComponent<Button>()?.onClick.AddListener(NextActClick);
        PreviousAct.OrNull()?.GetComponent<Button>()?.onClick.AddListener(PreviousActClick);
        InitLevelSelect();
    }

    protected override void OnEnable()
    {
        if (!initComplete) return;
        if (hasLanguageChanged)
        {
            hasLanguageChanged = false;
            InitLevelSelect();
        }
        else SelectFirstSlot();
        if (_menuBackgrounds is { } backgrounds && backgrounds && backgrounds.previousActId != currentAct - 1) backgrounds.ShowActBackgroundAsync(currentAct - 1);
    }

    protected override void OnDisable()
    {
        if (initComplete && _menuBackgrounds is { } backgrounds && backgrounds && backgrounds.previousActId != originalAct)
            backgrounds.ShowActBackgroundAsync(originalAct);
        Routines.Kill(handle);
    }

    /// <summary>The scene file's name without folders and extension.</summary>
    public static string SceneName(string path)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        return name.EndsWith(SceneExtension, StringComparison.Ordinal) ? name[..^SceneExtension.Length] : name[..Math.Max(0, name.LastIndexOf('.'))];
    }

    /// <summary>The act number of a scene named Act_a_Level_l_...; -1 when the name has none.</summary>
    public static int ActCheck(string sceneName)
    {
        string rest = sceneName.Replace("Act_", "", StringComparison.Ordinal);
        int idx = rest.IndexOf("_Level", StringComparison.Ordinal);
        return idx > 0 && int.TryParse(rest[..idx], out int act) ? act : -1;
    }

    /// <summary>
    /// Groups the level scenes of a build list (build index, path, in build order) by act: the tutorial joins act 1,
    /// the act-5 restart scene is left out, and the scan ends at the first scene past the level flow.
    /// </summary>
    public static SortedDictionary<int, DynamicActDefinition> BuildActs(IEnumerable<(int buildIndex, string path)> build, Func<string, string> displayName)
    {
        var acts = new SortedDictionary<int, DynamicActDefinition>();
        foreach (var (index, path) in build)
        {
            if (path.Contains("Act_10", StringComparison.Ordinal) || path.Contains("Beach", StringComparison.Ordinal) || index >= SCENE_INDEX_DEFINES.CREDITS) break;
            if (!path.Contains("Act", StringComparison.Ordinal) || path.Contains("Airlock_2", StringComparison.Ordinal)) continue;
            string name = SceneName(path);
            int act = path.Contains("tutorial", StringComparison.OrdinalIgnoreCase) ? 1 : ActCheck(name);
            if (act < 1) continue;
            var digits = System.Text.RegularExpressions.Regex.Matches(name, "[0-9]+");
            string key = digits.Count >= 2 ? $"A{digits[0].Value}L{digits[1].Value}" : name;
            if (!acts.TryGetValue(act, out var def)) acts[act] = def = new DynamicActDefinition();
            def.sceneDefinitions.Add(new SceneDefinition(displayName(key), index));
        }
        return acts;
    }

    /// <summary>The last unlocked level of a record; a player with at most one level entry is at the tutorial.</summary>
    public static LevelData LastUnlocked(GameSaveData record) =>
        (record.levelData.Length > 1 ? record.levelData.LastOrDefault(l => l.UnLocked) : null)
        ?? new LevelData { LevelName = TutorialScene, buildIdx = SCENE_INDEX_DEFINES.TUTORIAL, UnLocked = true };

    /// <summary>The act a level's build index belongs to among the built acts; 1 when none holds it.</summary>
    public static int ActOf(SortedDictionary<int, DynamicActDefinition> acts, int buildIndex)
    {
        int found = 1;
        foreach (var (act, def) in acts)
            if (def.sceneDefinitions.Count > 0 && def.sceneDefinitions[0].buildIndex <= buildIndex) found = act;
        return found;
    }

    public void InitLevelSelect()
    {
        Routines.Kill(handle);
        handle = StartRoutine(Build());
    }

    IEnumerator Build()
    {
        var texts = LocalizationManager.Instance;
        string Localize(string key) => texts?.DefaultLocalizedValue("Menu", key) ?? key;
        var build = Enumerable.Range(0, SceneManager.sceneCountInBuildSettings)
            .Select(i => (i, SceneManager.GetScenePathByBuildIndex(i)))
            .Where(e => e.Item2 is not null).Select(e => (e.i, e.Item2!));
        tracker ??= Resources.Load<InteractableTrackerResource>(InteractableTrackerResource.ResourcePath);
        actDefsInternal.Clear();
        foreach (var (act, def) in BuildActs(build, Localize)) actDefsInternal[act] = def;
        foreach (var slot in levelButtons) slot.OrNull()?.SetActive(false);
        while (GameManager.Instance is null) yield return null;
        currentLevel = LastUnlocked(GameManager.Instance.GameSaveData);
        // the paging limit is the act of the last unlocked level, set once per build (never by the act shown)
        currentUnlockedAct = ActOf(actDefsInternal, currentLevel.buildIdx);
        currentAct = currentUnlockedAct;
        _menuBackgrounds = EngineObject.FindAnyObjectByType<UIMenuBackgrounds>();
        originalAct = Math.Max(currentAct - 1, 0);
        ShowAct();
        initComplete = true;
    }

    /// <summary>The built act before or after the shown one within 1..the last unlocked act; 0 when there is none.</summary>
    public int NeighbourAct(int step)
    {
        for (int act = currentAct + step; act >= 1 && act <= currentUnlockedAct; act += step)
            if (actDefsInternal.ContainsKey(act)) return act;
        return 0;
    }

    void ShowAct()
    {
        string title = LocalizationManager.Instance?.DefaultLocalizedValue("Menu", $"ActTitle{currentAct}") ?? $"Act {currentAct}";
        if (currentActTitle) currentActTitle!.text = title;
        FillSlots();
        NextAct.OrNull()?.SetActive(NeighbourAct(1) > 0);
        PreviousAct.OrNull()?.SetActive(NeighbourAct(-1) > 0);
        SelectFirstSlot();
    }

    void FillSlots()
    {
        foreach (var slot in levelButtons) slot.OrNull()?.SetActive(false);
        if (!actDefsInternal.TryGetValue(currentAct, out var def) || currentLevel is null) return;
        for (int j = 0; j < def.sceneDefinitions.Count && j < MaxSlots && j < levelButtons.Count; j++)
        {
            if (def.sceneDefinitions[j].buildIndex > currentLevel.buildIdx) break;
            LevelContentHandler(j);
        }
    }

    /// <summary>Fills slot i of the shown act: its number, name and collectable count, and its load.</summary>
    public void LevelContentHandler(int i)
    {
        if (i >= MaxSlots || i >= levelButtons.Count || !actDefsInternal.TryGetValue(currentAct, out var def) || i >= def.sceneDefinitions.Count) return;
        var slot = levelButtons[i];
        if (!slot) return;
        slot.SetActive(true);
        var scene = def.sceneDefinitions[i];
        var texts = slot.GetComponentsInChildren<Text>(true);
        if (texts.Length > 0) texts[0].text = (currentAct == 1 ? i : i + 1).ToString();
        if (texts.Length > 1) texts[1].text = scene.sceneName;
        if (texts.Length > 2) texts[2].text = $"{FoundCollectables(scene.buildIndex)} / {CollectablesIn(scene.buildIndex)}";
        if (slot.GetComponent<Button>() is { } button)
        {
            button.onClick.RemoveAllListeners();
            int index = scene.buildIndex;
            button.onClick.AddListener(() => SceneController.Instance?.LoadSceneAsync(index));
        }
    }

    static int FoundCollectables(int buildIndex) =>
        GameManager.Instance?.GameSaveData.interactableData.Count(d => d.levelidx == buildIndex) ?? 0;

    [NonSerialized] readonly HashSet<int> _missingCounts = new();

    /// <summary>How many collectables a level holds; a level the tracker does not list counts 0 (logged once a page).</summary>
    int CollectablesIn(int buildIndex)
    {
        if (tracker?.levelInteractables.TryGetValue(buildIndex, out var entry) == true) return entry.maxInteractables;
        if (_missingCounts.Add(buildIndex)) Log.Info($"LevelSelect: no collectable count for build index {buildIndex}; it shows 0");
        return 0;
    }

    protected override void Update()
    {
        if (!initComplete || !ControlMode.Gamepad) return;
        var player = Input.Player(0);
        if (player.GetButtonDown("RightBumper") && NextAct.OrNull() is { activeSelf: true }) NextActClick();
        else if (player.GetButtonDown("LeftBumper") && PreviousAct.OrNull() is { activeSelf: true }) PreviousActClick();
    }

    public void NextActClick() => Page(1);
    public void PreviousActClick() => Page(-1);

    void Page(int step)
    {
        int act = NeighbourAct(step);
        if (act == 0 || paging) return;
        AudioSystem.PlayOneShot(tabAudio);
        currentSelectedLevel = 0;
        Routines.Kill(handle);
        handle = StartRoutine(PageTo(act));
    }

    IEnumerator PageTo(int act)
    {
        paging = true;
        yield return Fade(1f, 0f);
        currentAct = act;
        _menuBackgrounds.OrNull()?.ShowActBackgroundAsync(currentAct - 1);
        ShowAct();
        yield return Fade(0f, 1f);
        // the fade clears the selection: the new act's first slot is chosen once it shows
        SelectFirstSlot();
        paging = false;
    }

    IEnumerator Fade(float from, float to)
    {
        EventSystem.current?.SetSelectedGameObject(null);
        for (float t = 0f; t < fadeDuration; t += Time.unscaledDeltaTime)
        {
            float a = from + (to - from) * (t / fadeDuration);
            if (levelContent) levelContent!.alpha = a;
            yield return null;
        }
        if (levelContent) levelContent!.alpha = to;
    }

    void SelectFirstSlot()
    {
        if (ControlMode.Gamepad && levelButtons.Count > 0 && levelButtons[0] is { activeInHierarchy: true } first)
            EventSystem.current?.SetSelectedGameObject(first);
    }
}
