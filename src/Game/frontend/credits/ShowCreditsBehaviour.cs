/*
 * Loads the credits scene on top of the current one, either at once or in two steps. In two steps,
 * Start loads it with activation held back and switches the object off, and the next OnEnable lets
 * the scene in. Without a held load, OnEnable and Show go through ShowStatic, where _pending keeps
 * repeated calls from loading the scene twice.
 */
namespace Ostrevane.UI;

/// <summary>Brings up the scene "Credits" over the menu or the end of the game, optionally preloaded and held.</summary>
public class ShowCreditsBehaviour : ScriptBehaviour
{
    public const string CreditsScene = "Credits";

    public bool ActivateOnEnable = true;
    public bool preload;
    [NonSerialized] public SceneOperation? asyncLoadOp;
    [NonSerialized] public bool validLoad;
    public bool _ignoreFirstEnable;

    /// <summary>Locks the controls and loads the credits, unless they are loaded already.</summary>
    public static void ShowStatic()
    {
        GameManager.Instance?.LockGameControls(true, true);
        // isLoaded is still false while the scene is loading, so the pending operation is checked
        // as well.
        if (SceneManager.GetSceneByName(CreditsScene).isLoaded || Loading) return;
        _pending = SceneManager.LoadSceneAsync(CreditsScene, LoadSceneMode.Additive);
        _pending.completed += _ => _pending = null;
    }

    static SceneOperation? _pending;
    static bool Loading => _pending is { isDone: false };

    static ShowCreditsBehaviour() => EngineSystems.OnReset(nameof(ShowCreditsBehaviour), () => _pending = null);

    public void Show() => ShowStatic();

    protected override void Start()
    {
        bool loaded = SceneManager.GetSceneByName(CreditsScene).isLoaded;
        if (preload && !loaded)
        {
            asyncLoadOp = SceneManager.LoadSceneAsync(CreditsScene, LoadSceneMode.Additive);
            asyncLoadOp.allowSceneActivation = false;
            validLoad = true;
        }
        if (!loaded) gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        // OnEnable runs before Start, so this flag lets the object wake and preload without
        // showing the credits.
        if (_ignoreFirstEnable)
        {
            _ignoreFirstEnable = false;
            return;
        }
        if (!ActivateOnEnable) return;
        if (validLoad && asyncLoadOp is { } op) op.allowSceneActivation = true;
        else ShowStatic();
    }
}
