namespace Corvella.Collectable;

/// <summary>Per-scene counter of used interactables, by build index.</summary>
public class InteractableTracker : ScriptBehaviour
{
    public SerializableDictionary<int, LevelInteractables> LevelInteractableDict = new();
    /// <summary>Raised after each interaction or find is counted.</summary>
    public EngineEvent OnInteractableInteracted = new();
    /// <summary>Collectables found in the current scene, and how many it holds.</summary>
    [NonSerialized] public int CurrentCollectedForScene, TotalCollectablesInScene;

    /// <summary>Resets the count of every loaded scene that has an entry.</summary>
    public void ResetTrackerForCurrentScene()
    {
        foreach (var scene in SceneManager.LoadedScenes)
            if (LevelInteractableDict.TryGetValue(scene.buildIndex, out var entry)) entry.used = 0;
    }
}
