namespace Corvella.Collectable;

/// <summary>
/// Counts the marked tappable objects used in the current attempt of a level, against the level's total from
/// "InteractableTrackerResource". In memory only. A level without an entry counts 0 of 0.
/// </summary>
public class InteractableTracker : ScriptBehaviour
{
    [NonSerialized] public InteractableTrackerResource? resource;
    [NonSerialized] public SceneController? sceneController;
    public Text? quantityText;
    public EngineEvent OnInteractableInteracted = new();

    protected override void Start() => StartRoutine(LoadResource());

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    IEnumerator LoadResource()
    {
        var request = Resources.LoadAsync<InteractableTrackerResource>(InteractableTrackerResource.ResourcePath);
        while (!request.isDone) yield return null;
        resource = request.asset as InteractableTrackerResource;
        if (resource is null) Log.Warning($"InteractableTracker: no \"{InteractableTrackerResource.ResourcePath}\" resource; every level counts 0 of 0");
        sceneController = SceneController.Instance;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (resource?.levelInteractables.TryGetValue(scene.buildIndex, out var entry) == true) entry.Reset();
    }

    static int CurrentIndex => SceneController.Instance?.currentScene ?? SceneManager.GetActiveScene().buildIndex;

    LevelInteractables? CurrentEntry =>
        resource is not null && resource.levelInteractables.TryGetValue(CurrentIndex, out var e) ? e : null;

    public int CurrentCollectedForScene => CurrentEntry?.usedInteractableIDS.Count ?? 0;

    public int TotalCollectablesInScene => CurrentEntry?.maxInteractables ?? 0;

    /// <summary>Counts a tapped object once per attempt when it is marked for the tracker.</summary>
    public void ValidateNewInteractable(WSIObject target)
    {
        if (!target || target.GetComponent<CollectableForTracker>() is null) return;
        int id = target.GetInstanceID();
        if (CurrentEntry is not { } entry)
        {
            Log.Dev("This scene hasn't yet been set up for the tracker.");
            return;
        }
        if (entry.usedInteractableIDS.Contains(id)) return;
        entry.usedInteractableIDS.Add(id);
        if (quantityText) quantityText!.text = $"{entry.usedInteractableIDS.Count}/{entry.maxInteractables}";
        OnInteractableInteracted.Invoke();
    }

    /// <summary>Clears the entry of every loaded scene that has one.</summary>
    public void ResetTrackerForCurrentScene()
    {
        if (resource is null) return;
        foreach (var scene in SceneManager.LoadedScenes)
            if (resource.levelInteractables.TryGetValue(scene.buildIndex, out var entry)) entry.Reset();
    }
}
