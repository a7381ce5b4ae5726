namespace Corvella.Collectable;

/// <summary>The in-level collectable inspection view; here only the flags the game core sets and reads.</summary>
public class CollectableViewer : ScriptBehaviour
{
    /// <summary>While true the view does not open.</summary>
    public bool LockSystem;
    /// <summary>True while the view is open.</summary>
    public bool systemActive;

    public static CollectableViewer? Instance => Singleton<CollectableViewer>.Find(FindObjectsInactive.Include);

    protected override void Awake() => Singleton<CollectableViewer>.Set(this);

    public void HideCollectable() => systemActive = false;
}
