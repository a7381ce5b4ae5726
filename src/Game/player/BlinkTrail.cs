namespace Corvella.GamePlay;

/// <summary>
/// The trail a psi dash leaves: it stuns the chaser robots that drive into it and fades after <see cref="maxTurns"/>
/// world turns. Robots carried back through it by a rewind are not stunned.
/// </summary>
public class BlinkTrail : ScriptBehaviour
{
    public int turnsActive;
    public int maxTurns = 3;

    [NonSerialized] LevelManager? _level;

    protected override void OnEnable()
    {
        _level = LevelManager.Instance;
        if (_level is not null) _level.OnWorldTurnStart += OnWorldTurn;
    }

    protected override void OnDisable()
    {
        if (_level is not null) _level.OnWorldTurnStart -= OnWorldTurn;
        _level = null;
    }

    public void OnWorldTurn()
    {
        int before = turnsActive;
        turnsActive++;
        bool hide = turnsActive > maxTurns;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            turnsActive = before;
            if (turnsActive <= 0) gameObject.SetActive(false);
            else if (!gameObject.activeSelf) gameObject.SetActive(true);
            done.Invoke();
        }, false);
        if (hide) gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RewindStack.Instance is { isRewinding: true }) return;
        int turns = GameManager.Instance?.Settings.globalRobotStunDuration ?? 0;
        if (other.GetComponentInParent<GridGraphRobotFollowPlayer>() is { stunned: false } chaser) chaser.Stun(turns);
        // a laser robot is stunned once, unless a rewind takes it back to before its stun
        if (other.GetComponentInParent<Corvella.AI.EnemyLazerBotStatic>() is { isStunned: false, stunnedTurns: 0 } laserBot) laserBot.Stun(turns);
    }
}
