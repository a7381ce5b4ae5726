namespace Corvella.Collectable;

/// <summary>The in-level collectable inspection view; here only the flags the game core sets and reads.</summary>
public class CollectableViewer : ScriptBehaviour
{
    static CollectableViewer? _instance;

    /// <summary>While true the view does not open.</summary>
    public bool LockSystem;
    /// <summary>True while the view is open.</summary>
    public bool systemActive;

    public static CollectableViewer? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<CollectableViewer>(FindObjectsInactive.Include);
            return _instance.OrNull();
        }
    }

    protected override void Awake() => _instance = this;

    public void HideCollectable() => systemActive = false;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
