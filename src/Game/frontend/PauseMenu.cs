namespace Ostrevane;

/// <summary>The in-level pause menu. It starts inactive; activating its object opens it.</summary>
public class PauseMenu : ScriptBehaviour
{
    static PauseMenu? _instance;

    /// <summary>True from its opening until <see cref="Hide"/>.</summary>
    public static bool IsPaused { get; internal set; }

    public static PauseMenu? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<PauseMenu>(FindObjectsInactive.Include);
            return _instance.OrNull();
        }
    }

    protected override void Awake() => _instance = this;
    protected override void OnEnable() => IsPaused = true;

    public void Hide(bool returnToMainMenu)
    {
        IsPaused = false;
        gameObject.SetActive(false);
    }

    public void SelectFirstElement() { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) { _instance = null; IsPaused = false; }
    }
}
