namespace Ostrevane;

/// <summary>
/// The persistent scene loader. This early version holds the current scene and the load events the
/// game core listens to; the loading itself belongs to the loader's own code.
/// </summary>
public class SceneController : ScriptBehaviour
{
    static SceneController? _instance;

    public SceneControllerEvent onSceneLoadRequested = new();
    public SceneControllerEvent onSceneLoaded = new();
    public EngineEvent onLevelUnlaoded = new();

    public int currentScene = -1;

    public static SceneController? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<SceneController>();
            return _instance.OrNull();
        }
    }

    /// <summary>Build index of the current level or menu; found from the loaded scenes when not known yet.</summary>
    public int CurrentScene
    {
        get
        {
            if (currentScene <= 0)
            {
                foreach (var s in SceneManager.LoadedScenes)
                {
                    if (s.name.Contains("GameController") || s.name.Contains("StartScenes") || s.name.Contains("LevelIntro")) continue;
                    currentScene = s.buildIndex;
                }
            }
            return currentScene;
        }
    }

    public bool MenuLoaded => currentScene < 3;

    protected override void Awake()
    {
        if (!_instance) _instance = this;
        Log.Info($"Initialised {GetType().Name}");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
