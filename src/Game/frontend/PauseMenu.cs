namespace Ostrevane;

/// <summary>The in-level pause menu. It starts inactive; activating its object opens it.</summary>
public class PauseMenu : ScriptBehaviour
{
    /// <summary>True from its opening until <see cref="Hide"/>.</summary>
    public static bool IsPaused { get; internal set; }

    static PauseMenu() => EngineSystems.OnReset(nameof(PauseMenu), () => IsPaused = false);

    public static PauseMenu? Instance => Singleton<PauseMenu>.Find(FindObjectsInactive.Include);

    protected override void Awake() => Singleton<PauseMenu>.Set(this);
    protected override void OnEnable() => IsPaused = true;

    public void Hide(bool returnToMainMenu)
    {
        IsPaused = false;
        gameObject.SetActive(false);
    }

    public void SelectFirstElement() { }
    public void DisableSettings() { }
    public List<Button> pauseButtons = new();
    [NonSerialized] public int current;

    public void SetHighlight(Selectable button)
    {
        int i = button is Button b ? pauseButtons.IndexOf(b) : -1;
        if (i >= 0) current = i;
    }

    protected override void OnDestroy()
    {
        if (Singleton<PauseMenu>.Holds(this)) IsPaused = false;
    }
}
