using Corvella.Collectable;

namespace Ostrevane;

/// <summary>
/// The level exit. The cat entering its trigger hides the interface and the hand, and once no cut-scene,
/// queued cut-scene, pause menu or collectable viewer holds the screen the level is reported complete.
/// </summary>
public class LevelGoal : ScriptBehaviour
{
    public LevelGoalEvent onLevelEvent = new();
    public LevelGoalEvent onDialogueCompletedEvent = new();
    /// <summary>Handed to the completion: go through the act transition.</summary>
    public bool loadNextChapter;
    /// <summary>Cut-scenes whose playing does not hold the exit.</summary>
    public PlayableDirector[] playableDirectorsToIgnore = [];
    public bool waitForDialogueToFinish = true;
    /// <summary>Authored on some exits; the exit sequence does not read it.</summary>
    public bool disableLoadingOfNextLevel;
    public string FmodReachedGoalSfx = "event:/SFX/UI/InGame/UI_Game_Map_Complete_Square";
    [NonSerialized] public Renderer? rend;
    static bool s_ending;
    static LevelGoal() => EngineSystems.OnReset(nameof(LevelGoal), () => s_ending = false);
    [NonSerialized] bool transitonStarted;
    [NonSerialized] List<PlayableDirector>? directors;

    public static LevelGoal? instance => Singleton<LevelGoal>.Instance;

    /// <summary>
    /// True from the start of the exit sequence until a new goal wakes (or the cat leaves the exit before the
    /// load); it outlives the goal, so nothing rewinds a level that is being left.
    /// </summary>
    public static bool Ending => s_ending;

    /// <summary>The exit sequence has begun; the flag is <see cref="Ending"/>, shared by every goal.</summary>
    public bool ending { get => s_ending; set => s_ending = value; }

    // the waiting sequence started by the trigger runs under this tag, so leaving the trigger can stop it
    string SequenceTag => "LevelGoal " + GetInstanceID();

    protected override void Awake()
    {
        Singleton<LevelGoal>.Set(this);
        ending = false;
    }

    protected override void Start() => rend = GetComponentInChildren<Renderer>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (ending || !other.CompareTag("Player")) return;
        GameManager.Instance?.SetInGameUiVisibilityNotPause(false);
        CardManager.Instance?.SetCardVisibility(false);
        Routines.Run(WaitingSequence(), SequenceTag);
        if (!string.IsNullOrEmpty(FmodReachedGoalSfx) && rend.Alive() && rend.isVisible)
            AudioSystem.PlayOneShot(FmodReachedGoalSfx, transform.position);
        Routines.Run(FadeOutPlayerIndicators());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!ending || !other.CompareTag("Player") || SceneController.Instance is { Loading: true }) return;
        Routines.Kill(SequenceTag);
        ending = false;
    }

    /// <summary>Starts the exit sequence from an authored event, unless it already runs.</summary>
    public static void EndLevel()
    {
        if (Ending || instance is not { } goal) return;
        goal.StartRoutine(goal.WaitingSequence());
    }

    IEnumerator WaitingSequence()
    {
        ending = true;
        onLevelEvent.Invoke();
        if (!waitForDialogueToFinish)
        {
            yield return null;
            yield return Wait.Seconds(0.5f);
        }
        else
        {
            directors ??= FindObjectsByType<PlayableDirector>().Where(d => !playableDirectorsToIgnore.Contains(d)).ToList();
            while (Held()) yield return null;
            yield return Wait.Seconds(0.5f);
        }
        onDialogueCompletedEvent.Invoke();
        BeginLevelTransition();
    }

    bool Held() =>
        directors!.Any(d => d && d.state == PlayState.Playing)
        || !QueueTimelineForPlayback.TimelineQueueEmpty
        || PauseMenu.IsPaused
        || CollectableViewer.Instance is { systemActive: true };

    /// <summary>Once the cat stands still and no path marker fades, the markers fade out and go.</summary>
    public IEnumerator FadeOutPlayerIndicators()
    {
        while (Player.Instance is { moving: true } || PlayerTileConnector.AnyAnimating) yield return null;
        yield return null;
        PlayerTileConnector.DestroyIndicatorsPretty();
    }

    /// <summary>Reports the completion to the game manager, once.</summary>
    public void BeginLevelTransition()
    {
        if (transitonStarted) return;
        transitonStarted = true;
        GameManager.Instance?.OnLevelComplete(loadNextChapter);
    }

    protected override void OnDestroy()
    {
        // a sequence of a level that is gone must not report it complete
        Routines.Kill(SequenceTag);
    }
}
