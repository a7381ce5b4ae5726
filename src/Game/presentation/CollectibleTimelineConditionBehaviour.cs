using Corvella.Collectable;

namespace Ostrevane;

/// <summary>
/// Hands its director to the scene's cut-scene queue once the player has found enough collectables (all of them, or
/// without the cat having left its spawn point, when asked); once only. It finds the queue and the tracker at start
/// and listens from then on.
/// </summary>
public class CollectibleTimelineConditionBehaviour : ScriptBehaviour
{
    public PlayableDirector? TargetDirector;
    public bool _triggerIfPlayerNotMoved;
    public bool _requiredAllCollectablesCollected;
    public int _requiredCollectibleCountFromScene;
    [NonSerialized] public QueueTimelineForPlayback? timelineQueue;
    [NonSerialized] public PlayerSpawnPoint? spawnPoint;
    [NonSerialized] public InteractableTracker? _interactableTracker;
    [NonSerialized] public bool _triggered;
    [NonSerialized] bool _started;

    protected override void OnEnable()
    {
        if (_started) Listen(true);
    }

    protected override void OnDisable() => Listen(false);

    protected override void Start()
    {
        spawnPoint = FindFirstObjectByType<PlayerSpawnPoint>();
        _interactableTracker = FindFirstObjectByType<InteractableTracker>(FindObjectsInactive.Include);
        // the queue of this component's own scene, else any live one
        timelineQueue = FindObjectsByType<QueueTimelineForPlayback>().FirstOrDefault(q => q.gameObject.scene == gameObject.scene)
            ?? FindFirstObjectByType<QueueTimelineForPlayback>();
        _started = true;
        Listen(true);
    }

    void Listen(bool on)
    {
        if (_interactableTracker is null) return;
        _interactableTracker.OnInteractableInteracted.RemoveListener(TryTrigger);
        if (on) _interactableTracker.OnInteractableInteracted.AddListener(TryTrigger);
    }

    public void TryTrigger()
    {
        if (_triggered || _interactableTracker is not { } tracker) return;
        if (_triggerIfPlayerNotMoved && spawnPoint.Alive() && Player.Instance is { } cat
            && Vector3.Distance(cat.transform.position, spawnPoint.transform.position) > 0.5f) return;
        if (_requiredAllCollectablesCollected && tracker.CurrentCollectedForScene != tracker.TotalCollectablesInScene) return;
        if (tracker.CurrentCollectedForScene >= _requiredCollectibleCountFromScene) QueuePlayback();
    }

    public void QueuePlayback()
    {
        if (TargetDirector.Alive()) timelineQueue?.QueuePlayableDirector(TargetDirector);
        _triggered = true;
    }
}
