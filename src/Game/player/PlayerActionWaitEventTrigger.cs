/*
 * Counts how long the cat goes without moving, dashing, dying or rewinding, and raises an event
 * once the limit is reached. Start waits for the player to exist, then arms or disables the
 * component. Update disables it after raising, so another round needs Activate.
 */
using Corvella.Collectable;
using Corvella.PsyPowers;

namespace Ostrevane;

/// <summary>Raises <see cref="OnWaitTimeElapsed"/> once the player has left the cat idle for a while.</summary>
public class PlayerActionWaitEventTrigger : ScriptBehaviour
{
    public bool startActive;
    public float durationToWaitWhileMoActionTaken = 60f;
    [NonSerialized] public float currentDuration;
    public bool fireOnce;
    [NonSerialized] public bool fired;
    [NonSerialized] public Player? player;
    public EngineEvent OnWaitTimeElapsed = new();

    protected override void Start() => StartRoutine(FindPlayer());

    System.Collections.IEnumerator FindPlayer()
    {
        while ((player = Player.Instance) is null) yield return null;
        if (startActive) Activate(false);
        else enabled = false;
    }

    public void Activate(bool resetTimer)
    {
        enabled = true;
        if (resetTimer) currentDuration = 0f;
    }

    public void DeActivate() => enabled = false;

    protected override void Update()
    {
        if (player is null || !player) return;
        // These states freeze the count instead of clearing it: 40 s of idling before a pause
        // still counts as 40 s after it.
        if (CollectableViewer.Instance is { systemActive: true } || PauseMenu.IsPaused || TimelineController.Instance is { AnyPlaying: true }) return;
        bool idle = !player.moving && !player.Dying && !((player.dashController.OrNull() ?? PsiDashController.Instance)?.isDashing ?? false)
            && !(RewindStack.Instance?.isRewinding ?? false);
        currentDuration = idle ? currentDuration + Time.deltaTime : 0f;
        if (currentDuration < durationToWaitWhileMoActionTaken) return;
        if (fireOnce && fired) return;
        if (fireOnce) fired = true;
        OnWaitTimeElapsed.Invoke();
        // The count keeps its value, so Activate(false) raises again on the next idle frame unless
        // fireOnce blocks it.
        enabled = false;
    }
}
