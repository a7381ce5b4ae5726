using CV;

namespace Ostrevane;

/// <summary>
/// The level-name card of the scene "LevelIntro", drawn over the loading cover: for a level load it fades in two
/// lines, the act and level numbers and the level's name, read from the level's scene path; once the level has
/// loaded it fades out and unloads its scene. A new load request hides it at once.
/// </summary>
public class LevelIntro : ScriptBehaviour
{
    const string SceneExtension = ".scene.json";
    static readonly string[] DroppedWords = ["Act", "Level", "Art", "art", "New", "new"];

    [NonSerialized] public Text[] levelName = [];
    [NonSerialized] public CanvasGroup[] fadeGroups = [];
    public GameObject? landscape;
    public GameObject? portrait;
    public AnimationCurve alphaCurveIn = AnimationCurve.EaseInOut(0f, 0f, 0.1f, 1f);
    public AnimationCurve alphaCurveOut = AnimationCurve.EaseInOut(0f, 0f, 0.1f, 1f);
    [NonSerialized] public float inDuration, outDuration;
    [NonSerialized] RoutineHandle handle;
    [NonSerialized] SceneController? _loader;

    public static LevelIntro? Instance => Singleton<LevelIntro>.Instance;

    /// <summary>True while the card fades in or out.</summary>
    public bool IsAnimating { get; protected set; }

    /// <summary>Whether any part of the card shows (its fade groups above 0).</summary>
    public bool Shown => Array.Exists(fadeGroups, g => g && g.alpha > 0f);

    protected override void Awake()
    {
        Singleton<LevelIntro>.Set(this);
        levelName = GetComponentsInChildren<Text>(true);
        fadeGroups = GetComponentsInChildren<CanvasGroup>(true);
        foreach (var t in levelName) t.text = "";
        SetAlpha(0f);
    }

    protected override void Start()
    {
        inDuration = alphaCurveIn.LastKeyTime;
        outDuration = alphaCurveOut.LastKeyTime;
        bool wide = OrientationController.CurrentOrientation == SimpleOrientation.Landscape;
        landscape.OrNull()?.SetActive(wide);
        portrait.OrNull()?.SetActive(!wide);
        _loader = SceneController.Instance;
        if (_loader is null) return;
        _loader.onSceneLoadRequested.AddListener(OnLoadRequested);
        _loader.onSceneLoaded.AddListener(OnSceneLoaded);
    }

    protected override void OnDestroy()
    {
        if (_loader is not null)
        {
            _loader.onSceneLoadRequested.RemoveListener(OnLoadRequested);
            _loader.onSceneLoaded.RemoveListener(OnSceneLoaded);
        }
        Singleton<LevelIntro>.Forget(this);
    }

    void SetAlpha(float a)
    {
        foreach (var g in fadeGroups) if (g) g.alpha = a;
    }

    /// <summary>
    /// A level's act, level and name words from its scene path (Act_a_Level_l_Words): null when the path names
    /// no act and level numbers.
    /// </summary>
    public static (string act, string level, string[] name)? Parse(string path)
    {
        string file = path[(path.LastIndexOf('/') + 1)..];
        if (file.EndsWith(SceneExtension, StringComparison.Ordinal)) file = file[..^SceneExtension.Length];
        var words = file.Split('_').ToList();
        foreach (var w in DroppedWords) words.Remove(w);
        if (words.Count < 2 || !int.TryParse(words[0], out _) || !int.TryParse(words[1], out _)) return null;
        return (words[0], words[1], words.Skip(2).ToArray());
    }

    /// <summary>Names the level of a build index and fades the card in; the boot scenes and the menu show nothing.</summary>
    public virtual void DoPlayLevelNameIntro(int buildIdx)
    {
        if (buildIdx < SCENE_INDEX_DEFINES.TUTORIAL) return;
        if (buildIdx == SCENE_INDEX_DEFINES.TUTORIAL) AudioManager.Instance?.PlayTutorialBackgroundMusic();
        if (SceneManager.GetScenePathByBuildIndex(buildIdx) is not { } path || Parse(path) is not { } parsed)
        {
            Log.Warning($"LevelIntro: build index {buildIdx} names no act and level; the card stays hidden");
            return;
        }
        if (buildIdx > SCENE_INDEX_DEFINES.TUTORIAL && MusicAtNameTime(parsed.act, parsed.level) is { } now)
            AudioManager.Instance?.PlayNewLevelAudio(now.act, now.level);
        var texts = LocalizationManager.Instance;
        string Text(string key, string fallback) => texts is { isReady: true } ? texts.GetLocalizedValue("Menu", key, fallback) : fallback;
        string line1 = $"{Text("Act", "Act")} {parsed.act} {Text("Level", "Level")} {parsed.level}";
        string line2 = Text($"A{parsed.act}L{parsed.level}", string.Concat(parsed.name.Select(w => w + " ")));
        for (int i = 0; i + 1 < levelName.Length; i += 2)
        {
            levelName[i].text = line1;
            levelName[i + 1].text = line2;
        }
        Routines.Kill(handle);
        handle = StartRoutine(Fade(alphaCurveIn, inDuration, false));
    }

    static readonly string[] NotLevels = ["Menu", "CollectableViewer", "GameController", "LevelIntro"];

    /// <summary>The levels whose music starts when their name is shown rather than at load.</summary>
    static (int act, int level)? MusicAtNameTime(string actWord, string levelWord)
    {
        if (!int.TryParse(actWord, out int act) || !int.TryParse(levelWord, out int level)) return null;
        return (act, level) is (7, 2) or (7, 10) or (4, 6) or (8, 1) or (8, 3) or (8, 7) or (9, 8) ? (act, level) : null;
    }

    /// <summary>
    /// The music a level plays once loaded: now, and (for the two levels that change music on their first turn) the
    /// one that follows at the first turn; none for the levels that start it when their name shows.
    /// </summary>
    public static ((int act, int level)? now, (int act, int level)? atFirstTurn) MusicAtLoad(int act, int level) => (act, level) switch
    {
        (6, 7) => ((6, 6), null),
        (7, 2) or (7, 10) or (8, 1) or (8, 3) or (8, 7) => (null, null),
        (4, 2) => ((4, 1), (4, 2)),
        (9, 3) => ((9, 2), (9, 3)),
        _ => ((act, level), null),
    };

    /// <summary>Chooses the music once a level scene has loaded.</summary>
    public void SetAudioForPartialSceneLoad80(int sceneIdx)
    {
        if (sceneIdx < SCENE_INDEX_DEFINES.TUTORIAL) return;
        var audio = AudioManager.Instance;
        if (sceneIdx == SCENE_INDEX_DEFINES.TUTORIAL)
        {
            audio?.PlayTutorialBackgroundMusic();
            return;
        }
        if (SceneManager.GetScenePathByBuildIndex(sceneIdx) is not { } path || Parse(path) is not { } parsed) return;
        if (parsed.name.Any(w => NotLevels.Contains(w)) || NotLevels.Contains(parsed.act) || NotLevels.Contains(parsed.level)) return;
        int act = int.Parse(parsed.act, CultureInfo.InvariantCulture), level = int.Parse(parsed.level, CultureInfo.InvariantCulture);
        audio?.SetFMODEventParameters([new Corvella.Audio.FMODParamaterDef { parameter = "Mid-level Intensity", value = act == 8 && level == 4 ? 2f : 0f }]);
        var (now, later) = MusicAtLoad(act, level);
        if (now is { } n) audio?.PlayNewLevelAudio(n.act, n.level);
        if (later is { } l && LevelManager.Instance is { } levelManager)
        {
            void OnFirstTurn()
            {
                levelManager.onPlayerFirstTurn.RemoveListener(OnFirstTurn);
                AudioManager.Instance?.PlayNewLevelAudio(l.act, l.level);
            }
            levelManager.onPlayerFirstTurn.AddListener(OnFirstTurn);
        }
    }

    void OnLoadRequested()
    {
        Routines.Kill(handle);
        IsAnimating = false;
        SetAlpha(0f);
    }

    void OnSceneLoaded()
    {
        if (SceneManager.GetActiveScene().name.Contains("Menu", StringComparison.Ordinal)) return;
        Routines.Kill(handle);
        handle = StartRoutine(Fade(alphaCurveOut, outDuration, true));
    }

    IEnumerator Fade(AnimationCurve curve, float duration, bool unloadAfter)
    {
        IsAnimating = true;
        for (float t = 0f; t < duration; t += Time.unscaledDeltaTime)
        {
            SetAlpha(Mathx.Clamp01(curve.Evaluate(t)));
            yield return null;
        }
        SetAlpha(Mathx.Clamp01(curve.Evaluate(duration)));
        IsAnimating = false;
        if (unloadAfter) SceneManager.UnloadSceneAsync(gameObject.scene);
    }
}
