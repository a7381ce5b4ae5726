namespace Corvella.GamePlay.Lazers;

/// <summary>
/// Base of the lasers. From its start a routine in the physics step runs <see cref="CheckPhysics"/> once per step
/// while <see cref="checkPhysics"/> is set and the laser is enabled and active; the laser joins the level's laser list,
/// so the level switches every test on and off together.
/// </summary>
public abstract class LaserBase : ScriptBehaviour
{
    /// <summary>The beam's current world direction, kept by the subclass.</summary>
    public Vector3 direction;
    public bool checkPhysics;
    [NonSerialized] public RoutineHandle physicsUpdate;

    protected override void Start()
    {
        Routines.Kill(physicsUpdate);
        physicsUpdate = Routines.Run(PhysicsUpdate(), Segment.FixedUpdate, UndoableStep.LevelTag);
        Ostrevane.LevelManager.Instance?.AddLevelLasersToCache(this);
    }

    protected override void OnDestroy() => Routines.Kill(physicsUpdate);

    public void StartPhysicsCheck() => checkPhysics = true;
    public void EndPhysicsCheck() => checkPhysics = false;

    /// <summary>One hit test.</summary>
    public abstract void CheckPhysics();

    IEnumerator PhysicsUpdate()
    {
        while (true)
        {
            yield return null;
            if (!this || !gameObject) yield break;
            if (checkPhysics && enabled && gameObject.activeInHierarchy) CheckPhysics();
        }
    }

    /// <summary>Kills the cat struck by a beam unless it is already dying or a rewind runs.</summary>
    protected static void KillIfCat(Collider struck)
    {
        if (!struck.CompareTag("Player")) return;
        if (RewindStack.Instance is { isRewinding: true }) return;
        if (Player.Instance is { Dying: false } cat) cat.Die(EDeathType.Lazer);
    }
}
