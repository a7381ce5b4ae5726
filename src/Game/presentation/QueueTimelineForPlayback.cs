using Corvella.Collectable;
using Corvella.PowerSystems;

namespace Ostrevane;

/// <summary>
/// Queues a director handed to it when its power conditions hold; one loop shared by every queue component plays
/// the queued directors one by one, only while no cut-scene plays and the collectable viewer is closed, each holding
/// the queue for its duration plus a second. The loop runs while any queue component lives.
/// </summary>
public class QueueTimelineForPlayback : ScriptBehaviour
{
    [NonSerialized] public TimelineController? timelineController;
    public bool useGenericPowerSystemCondition;
    public PowerComponent? powerComponent;
    public bool requiredPowerState;
    public bool useToggleSpecificPowerSystemCondition;
    public PowerToggle? powerToggleComponent;
    public bool requiredPowerFlowToA;
    public bool useSwitchSpecificPowerSystemCondition;
    public PowerSwitch? powerSwitchComponent;
    public bool requiredSwitchState;

    static readonly Queue<PlayableDirector> playableQueue = new();
    static readonly List<QueueTimelineForPlayback> _live = new();
    static RoutineHandle handle;
    public static PlayableDirector? currentPlayingDirector { get; private set; }
    public static double timeToWait { get; private set; }

    static QueueTimelineForPlayback() => EngineSystems.OnReset(nameof(QueueTimelineForPlayback), () =>
    {
        playableQueue.Clear();
        _live.Clear();
        handle = default;
        currentPlayingDirector = null;
        timeToWait = 0;
    });

    /// <summary>True when no queued director waits for playback.</summary>
    public static bool TimelineQueueEmpty => playableQueue.Count == 0;

    /// <summary>The directors waiting, first to play first.</summary>
    public static IReadOnlyCollection<PlayableDirector> Queued => playableQueue;

    public static void ClearQueue() => playableQueue.Clear();

    /// <summary>Queues the director when every enabled condition holds; otherwise drops it.</summary>
    public void QueuePlayableDirector(PlayableDirector director)
    {
        if (useGenericPowerSystemCondition && (powerComponent?.HasPwerAndActivated ?? false) != requiredPowerState) return;
        if (useToggleSpecificPowerSystemCondition && (powerToggleComponent?.CurrentFlowToA ?? false) != requiredPowerFlowToA) return;
        if (useSwitchSpecificPowerSystemCondition && (powerSwitchComponent?.HasPwerAndActivated ?? false) != requiredSwitchState) return;
        if (director.Alive()) playableQueue.Enqueue(director);
    }

    protected override void Awake() => _live.Add(this);

    protected override void Start()
    {
        timelineController = FindFirstObjectByType<TimelineController>();
        handle = Routines.RunSingleton(PlaybackLoop(), handle, SingletonBehavior.Abort, null, Segment.LateUpdate);
    }

    static IEnumerator PlaybackLoop()
    {
        TimelineController? supervisor = null;
        while (true)
        {
            supervisor = TimelineController.Instance.OrNull() ?? FindFirstObjectByType<TimelineController>();
            if (supervisor is not null) break;
            yield return null;
        }
        while (CollectableViewer.Instance is null) yield return null;
        while (true)
        {
            // a level changed under the loop: follow the supervisor of the scene now running
            if (!supervisor.Alive()) supervisor = TimelineController.Instance;
            // an interrupt (a death's line) goes first: nothing queued starts in the pause before it plays
            if (supervisor is { CachedDirectorsPlaying: true } or { AnyPlaying: true } || CollectableViewer.Instance is { systemActive: true }
                || InterruptTimelineForPlayback.Pending || playableQueue.Count == 0)
            {
                yield return null;
                continue;
            }
            var next = playableQueue.Dequeue();
            if (next.Alive())
            {
                currentPlayingDirector = next;
                next.Play();
                timeToWait = next.duration + 1.0;
                while (timeToWait > 0)
                {
                    timeToWait -= Time.deltaTime;
                    yield return null;
                }
            }
            yield return null;
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        _live.Remove(this);
        playableQueue.Clear();
        // another scene's queue component (the next level, activated before this one unloads) keeps the loop
        if (_live.Count == 0 && Routines.IsRunning(handle)) Routines.Kill(handle);
    }
}
