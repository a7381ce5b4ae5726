namespace Ostrevane;

// The turn cycle (player turn, world turn and the wait until the level is still) and the control locks.
public partial class GameManager
{
    public WorldTurnEvent OnWorldTurnEvent = new();
    public OnTurnEnded OnTurnEndedEvent = new();
    public OnTurnEnded OnWorldTurnEndedEvent = new();
    public EngineEvent onPlayerTurnStarted = new();

    /// <summary>Length of a world turn in which nothing became busy.</summary>
    public float defaultWorldTurnDuration = 1f;

    public Image? rewindButtonImage;
    public Image? turnAnimateImage;
    public Sprite? playerTurnSprite;
    public Sprite? worldTurnSprite;
    public List<TurnTimerBehaviour> turnTimer = new();

    [NonSerialized] bool _endingLevel;
    [NonSerialized] bool lockedFromTimeline;
    [NonSerialized] int worldTurnsRunning;
    [NonSerialized] readonly List<RoutineHandle> worldTurnHandles = new();

    /// <summary>A level end or reset is under way; ordinary end-of-turn requests are ignored meanwhile.</summary>
    public bool endingLevel { get => _endingLevel; set => _endingLevel = value; }

    /// <summary>The cut-scene lock: while held, ordinary unlocks are ignored.</summary>
    public bool IsLockedFromTimeline => lockedFromTimeline;

    /// <summary>From the world-turn start until just before the world-turn-ended event.</summary>
    public bool WorldTurnRunning => worldTurnsRunning > 0;

    /// <summary>Marks a player turn; the turn indicator changes only for a movement.</summary>
    public void StartPlayerTurn(bool isPlayerMovement)
    {
        if (playerTurnSprite && isPlayerMovement)
        {
            SetIndicatorSprite(playerTurnSprite);
            SetTurnTimers(true);
        }
        onPlayerTurnStarted.Invoke();
    }

    /// <summary>
    /// Ends the player turn and runs the world turn. Without <paramref name="force"/> nothing happens while
    /// the level is ending; with it, actors enabled since the level started join first. Each caller ends a
    /// turn once: a running world turn is no guard (a death during one checks <see cref="WorldTurnRunning"/>).
    /// </summary>
    public void EndTurn(bool force)
    {
        if (force) LevelManager.Instance?.AiManager.ForceCacheEnemiesInLevel();
        else if (endingLevel) return;
        StartWorldTurn();
    }

    /// <summary>
    /// The level is being left: a running world turn stops where it is, the turn indicator goes back to the
    /// player turn, rewind is unavailable until the loader shows the next level, and a cut-scene's control
    /// lock is dropped (its cut-scene is gone with the level). The loader calls it when a load begins.
    /// </summary>
    public void StopTurnForLoad()
    {
        RewindStack.rewindAvailable = false;
        foreach (var h in worldTurnHandles) Routines.Kill(h);
        worldTurnHandles.Clear();
        worldTurnsRunning = 0;
        Player.Instance?.StopTurn();
        SetIndicatorSprite(null);
        SetTurnTimers(false);
        if (turnAnimateImage.Alive()) turnAnimateImage.fillAmount = 0f;
        lockedFromTimeline = false;
    }

    void StartWorldTurn()
    {
        if (worldTurnSprite)
        {
            SetIndicatorSprite(worldTurnSprite);
            SetTurnTimers(true);
        }
        worldTurnsRunning++;
        OnWorldTurnEvent.Invoke();
        OnTurnEndedEvent.Invoke();
        // untagged: killing the "Gameplay" routines does not stop a world turn; a load stops it by its handle
        worldTurnHandles.RemoveAll(h => !h.IsRunning);
        worldTurnHandles.Add(Routines.Run(LevelUpdating() ? BusyCheck() : EmptyWorldTurn()));
    }

    static bool LevelUpdating() => LevelManager.Instance is { } level && level.LevelUpdating;

    System.Collections.IEnumerator BusyCheck()
    {
        while (LevelUpdating()) yield return null;
        yield return WorldTurnEnd();
    }

    System.Collections.IEnumerator EmptyWorldTurn()
    {
        yield return Wait.Seconds(defaultWorldTurnDuration);
        yield return WorldTurnEnd();
    }

    System.Collections.IEnumerator WorldTurnEnd()
    {
        yield return Wait.Seconds(Settings.worldTurnEndDelay);
        while (LevelUpdating()) yield return null;
        RewindStack.Instance?.DeactivateFastForward();
        LevelManager.Instance?.CachePositions();
        SetIndicatorSprite(null);
        SetTurnTimers(false);
        if (turnAnimateImage.Alive()) turnAnimateImage.fillAmount = 0f;
        if (Player.Instance is not { Dying: true }) UnlockGameControls(true, true);
        RewindStack.Instance?.EndGroup();
        RewindStack.rewindAvailable = true;
        worldTurnsRunning = Math.Max(0, worldTurnsRunning - 1);
        OnWorldTurnEndedEvent.Invoke();
    }

    // ---- control locks ----------------------------------------------------------------------

    /// <summary>Locks the hand and/or the world taps; not affected by the cut-scene lock.</summary>
    public void LockGameControls(bool cardControl, bool worldInteractionControl)
    {
        if (cardControl) CardManager.Instance?.SetLockCardState(true);
        if (worldInteractionControl && worldSpaceInteractionController is { } taps) taps.enabled = false;
    }

    /// <summary>Unlocks the hand and/or the world taps, unless a cut-scene holds the lock.</summary>
    public void UnlockGameControls(bool cardControl, bool worldInteractionControl)
    {
        if (lockedFromTimeline) return;
        if (cardControl) CardManager.Instance?.SetLockCardState(false);
        if (worldInteractionControl && worldSpaceInteractionController is { } taps) taps.enabled = true;
    }

    /// <summary>
    /// Sets both locks at once (true means locked). From a cut-scene it also takes or releases the
    /// cut-scene lock; otherwise it does nothing while that lock is held.
    /// </summary>
    public void LockGameControlsTimeline(bool cardControl, bool worldInteractionControl, bool fromTimeline)
    {
        if (fromTimeline) lockedFromTimeline = cardControl;
        else if (lockedFromTimeline) return;
        CardManager.Instance?.SetLockCardState(cardControl);
        if (worldSpaceInteractionController is { } taps) taps.enabled = !worldInteractionControl;
    }

    // ---- turn indicator ---------------------------------------------------------------------

    public void StartRewindAnimation()
    {
        if (!worldTurnSprite) return;
        SetIndicatorSprite(worldTurnSprite);
        SetTurnTimers(true);
    }

    public void StopRewindAnimation()
    {
        if (turnAnimateImage.Alive())
        {
            turnAnimateImage.fillAmount = 0f;
            turnAnimateImage.transform.localRotation = Quaternion.Identity;
        }
        SetIndicatorSprite(null);
        SetTurnTimers(false);
    }

    void SetIndicatorSprite(Sprite? sprite)
    {
        if (rewindButtonImage.Alive()) rewindButtonImage.overrideSprite = sprite;
    }

    void SetTurnTimers(bool on)
    {
        foreach (var t in turnTimer) t.OrNull()?.gameObject.SetActive(on);
    }
}
