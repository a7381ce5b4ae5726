namespace Corvella.Collectable;

/// <summary>Per-scene counter of used interactables, by build index.</summary>
public class InteractableTracker : ScriptBehaviour
{
    public SerializableDictionary<int, LevelInteractables> LevelInteractableDict = new();
    /// <summary>Raised after each interaction or find is counted.</summary>
    public EngineEvent OnInteractableInteracted = new();
    /// <summary>Collectables found in the current scene, and how many it holds.</summary>
    [NonSerialized] public int CurrentCollectedForScene, TotalCollectablesInScene;

    [NonSerialized] readonly HashSet<int> _counted = new();

    /// <summary>Counts a tapped object marked for the tracker, once per scene.</summary>
    public void ValidateNewInteractable(WSIObject target)
    {
        if (target.GetComponent<CollectableForTracker>() is null) return;
        int scene = SceneController.Instance?.CurrentScene ?? -1;
        if (!LevelInteractableDict.TryGetValue(scene, out var entry)) return;
        if (_counted.Add(target.GetInstanceID())) entry.used++;
    }

    /// <summary>Resets the count of every loaded scene that has an entry.</summary>
    public void ResetTrackerForCurrentScene()
    {
        foreach (var scene in SceneManager.LoadedScenes)
            if (LevelInteractableDict.TryGetValue(scene.buildIndex, out var entry)) entry.used = 0;
        _counted.Clear();
    }
}
