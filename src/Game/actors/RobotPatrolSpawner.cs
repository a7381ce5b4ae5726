namespace Ostrevane;

/// <summary>
/// Makes a patrol robot on its path every <see cref="spawnEveryXTurns"/> turn ends. Each counted turn and each robot
/// made is an undo step, so a rewind gives back that turn's exact count and takes its robot away.
/// </summary>
public class RobotPatrolSpawner : ScriptBehaviour
{
    public int turnCounter;
    public int spawnTurnOffset;
    public int spawnEveryXTurns;
    public GameObject? enemyPrefab;
    public WaypointPath? targetPath;
    public Transform? spawnPoint;

    [NonSerialized] OnTurnEnded? _listened;

    // the turn-ended event is made anew with each level, so the spawner listens from its start
    protected override void Start()
    {
        turnCounter = spawnTurnOffset;
        _listened = GameManager.Instance?.OnTurnEndedEvent;
        _listened?.AddListener(RecieveNextTurnBroadcast);
    }

    protected override void OnDestroy() => _listened?.RemoveListener(RecieveNextTurnBroadcast);

    public virtual void RecieveNextTurnBroadcast()
    {
        int before = turnCounter;
        turnCounter++;
        Push(() => turnCounter = before);
        if (turnCounter != spawnEveryXTurns) return;
        turnCounter -= spawnEveryXTurns;
        if (Spawn() is not { } robot) return;
        Push(() =>
        {
            if (!robot.Alive()) return;
            // the cells it held open at once, not when the destroy comes at the end of the frame
            var level = LevelManager.Instance;
            level?.DeRegisterInvalidTransform(robot.HeldCell);
            level?.DeRegisterInvalidTransform(robot.transform);
            Destroy(robot.gameObject);
        });
    }

    void Push(Action undo) =>
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            undo();
            done.Invoke();
        }, false);

    EnemyPatrol? Spawn()
    {
        if (!enemyPrefab.Alive()) return null;
        var at = spawnPoint.Alive() ? spawnPoint : transform;
        var made = Instantiate(enemyPrefab, at.position, at.rotation);
        var robot = made.GetComponent<EnemyPatrol>();
        if (robot is null)
        {
            Log.Error($"{name}: its template {enemyPrefab.name} carries no patrol robot");
            Destroy(made);
            return null;
        }
        robot.targetPath = targetPath;
        var level = LevelManager.Instance;
        level?.RegisterInvalidTransform(robot.transform);
        // a robot made in play joins the world turns like the ones the level started with
        level?.AiManager.ForceCacheEnemiesInLevel();
        return robot;
    }
}
