using Mindpaw.Engine.Navigation;

namespace Ostrevane;

/// <summary>
/// Runs the level's world turn: every cached turn actor prepares, each valid and active one takes its
/// turn with its own completion event, the chaser robots move once their paths are known, and
/// <see cref="IsUpdating"/> holds until all of them are done.
/// </summary>
public partial class AiManager
{
    enum SetUp { None, Actors, Chasers }

    public readonly List<Enemy> aiInLevel = new();
    public readonly List<Enemy> executingAi = new();
    public readonly List<GridGraphRobotFollowPlayer> gridGraphRobots = new();

    readonly LevelManager _level;
    bool aiUpdating, gridAiUpdating;
    int eventCount;
    SetUp _setUp;
    RoutineHandle updateHandle, checkGraphHandle, updateCheckHandle;
    Vector3 _previousPlayerCachePos = new(float.PositiveInfinity);
    RewindStack? _rewindListened;
    CardManager? _handListened;

    public AiManager(LevelManager level)
    {
        _level = level;
        foreach (var robot in EngineObject.FindObjectsByType<GridGraphRobotFollowPlayer>()) gridGraphRobots.Add(robot);
        foreach (var actor in EngineObject.FindObjectsByType<Enemy>()) aiInLevel.Add(actor);
        if (aiInLevel.Count > 0) SetUpForActors();
    }

    public bool IsUpdating => gridAiUpdating || aiUpdating;

    /// <summary>Adds every turn actor and chaser robot in the loaded scenes not cached yet.</summary>
    public void ForceCacheEnemiesInLevel()
    {
        foreach (var robot in EngineObject.FindObjectsByType<GridGraphRobotFollowPlayer>())
            if (!gridGraphRobots.Contains(robot)) gridGraphRobots.Add(robot);
        foreach (var actor in EngineObject.FindObjectsByType<Enemy>())
            if (!aiInLevel.Contains(actor)) aiInLevel.Add(actor);
        // a runner made before any actor existed has not subscribed yet
        if (eventCount == 0)
        {
            if (aiInLevel.Count > 0) SetUpForActors();
            else if (gridGraphRobots.Count > 0) SetUpForChasers();
        }
    }

    /// <summary>A chaser robot announces itself when it starts.</summary>
    public void AddGridGraphRobotToCache(GridGraphRobotFollowPlayer robot)
    {
        if (!gridGraphRobots.Contains(robot)) gridGraphRobots.Add(robot);
        if (eventCount != 0) return;
        SetUpForChasers();
    }

    void SetUpForActors()
    {
        _setUp = SetUp.Actors;
        MakePools();
        _level.OnWorldTurnStart += OnWorldTurnStart;
        _level.OnWorldTurnStop += UpdateGraphPreviewFromRewindCompeletion;
        _rewindListened = RewindStack.Instance;
        _rewindListened?.onRewindFinishedEvent.AddListener(UpdateGraphPreviewFromRewindCompeletion);
        _rewindListened?.onRewindStartedEvent.AddListener(ClearPreviewCacheForGridGraphRobots);
        _handListened = CardManager.Instance;
        _handListened?.onCardPreviewCanceled.AddListener(ClearPreviewCacheForGridGraphRobots);
        eventCount++;
    }

    void SetUpForChasers()
    {
        _setUp = SetUp.Chasers;
        MakePools();
        _level.OnWorldTurnStart += OnWorldTurnStart;
        _level.OnWorldTurnStop += ClearPreviewCacheForGridGraphRobots;
        _handListened = CardManager.Instance;
        _handListened?.onCardPreviewCanceled.AddListener(ClearPreviewCacheForGridGraphRobots);
        eventCount++;
    }

    /// <summary>The world-turn step, on the level's world-turn start.</summary>
    public void OnWorldTurnStart()
    {
        Log.Dev($"Trying to start {aiInLevel.Count} enemy behaviours");
        if (aiInLevel.Count > 0)
        {
            foreach (var actor in aiInLevel.ToArray()) Guard(actor, "PreExecution", () => actor.PreExecution());
            if (aiInLevel.Any(a => a.ValidEntity))
            {
                foreach (var actor in aiInLevel.ToArray())
                {
                    if (!actor || !actor.gameObject.activeInHierarchy || !actor.ValidEntity) continue;
                    executingAi.Add(actor);
                    var onEnd = new EnemyTurnEvent();
                    onEnd.AddListener(() => RemoveExecuting(actor));
                    // a turn that throws counts as done, so the world turn can still end
                    if (!Guard(actor, "ExecuteTurn", () => actor.ExecuteTurn(onEnd))) RemoveExecuting(actor);
                }
                updateCheckHandle = Routines.Run(AiUpdateCheck());
            }
        }
        if (gridGraphRobots.Count > 0)
        {
            RescanGrid();
            var target = Player.Instance is { } cat ? cat.transform.position : Vector3.Zero;
            UpdatePreviewForGridGraphRobots(target, true, () =>
            {
                foreach (var robot in gridGraphRobots.ToArray())
                    if (robot) Guard(robot, "UpdatePosition", robot.UpdatePosition);
                checkGraphHandle = Routines.Run(CheckGridGraphAi());
            });
        }
    }

    void RemoveExecuting(Enemy actor)
    {
        int i = executingAi.FindIndex(a => ReferenceEquals(a, actor));
        if (i >= 0) executingAi.RemoveAt(i);
    }

    static bool Guard(EngineObject who, string what, Action call)
    {
        try { call(); return true; }
        catch (Exception e)
        {
            Log.Exception(e, $"{who.GetType().Name}.{what} on {who.name}");
            return false;
        }
    }

    System.Collections.IEnumerator AiUpdateCheck()
    {
        aiUpdating = true;
        while (true)
        {
            if (executingAi.Count == 0)
            {
                aiUpdating = false;
                yield break;
            }
            for (int i = 0; i < executingAi.Count; i++)
            {
                // destroyed, switched off or disabled: its turn counts as done
                var actor = executingAi[i];
                if (!actor || !actor.isActiveAndEnabled) executingAi.RemoveAt(i);
            }
            yield return null;
        }
    }

    System.Collections.IEnumerator CheckGridGraphAi()
    {
        gridAiUpdating = true;
        yield return Wait.Frames(3);
        while (true)
        {
            if (!gridGraphRobots.Any(r => r && r.Moving))
            {
                gridAiUpdating = false;
                yield break;
            }
            int dead = gridGraphRobots.FindIndex(r => !r);
            if (dead >= 0) gridGraphRobots.RemoveAt(dead);
            yield return null;
        }
    }

    /// <summary>Rescans the level's pathfinding graph when there is one.</summary>
    public void RescanGrid() => Pathfinder.active?.Scan();

    /// <summary>
    /// Computes the chaser robots' paths towards a position and then calls <paramref name="onReGraphed"/>.
    /// An unforced request for the position of the last request does nothing.
    /// </summary>
    public void UpdatePreviewForGridGraphRobots(Vector3 pos, bool force, Action? onReGraphed = null)
    {
        if (!force && pos == _previousPlayerCachePos) return;
        _previousPlayerCachePos = pos;
        if (gridGraphRobots.Count == 0) return;
        bool preview = GameManager.Instance?.SettingsSaveData.previewRobotMovement ?? true;
        if (!preview && onReGraphed is null) return;
        updateHandle = Routines.Run(UpdatePreviewForGridGraphRobotsInternal(pos, onReGraphed, preview));
    }

    System.Collections.IEnumerator UpdatePreviewForGridGraphRobotsInternal(Vector3 pos, Action? onReGraphed, bool draw)
    {
        var searches = new List<RoutineHandle>();
        foreach (var robot in gridGraphRobots.ToArray())
            if (robot && !robot.stunned) searches.Add(robot.CalculatePathToPosition(pos));
        while (searches.Any(h => h.IsRunning)) yield return null;
        if (draw) DrawChaserPaths();
        onReGraphed?.Invoke();
    }

    void DrawChaserPaths()
    {
        ClearGridGraphPreview();
        var res = GameManager.StaticResources;
        foreach (var robot in gridGraphRobots.ToArray())
        {
            if (!robot || robot.stunned) continue;
            var tiles = new List<GameObject>();
            var pathPool = PoolFor(robot.isFriendlyRobot ? res?.friendlyMoveGridPrefabPath : res?.enemyMoveGridPrefabPath);
            var endPool = PoolFor(robot.isFriendlyRobot ? res?.friendlyMoveGridEndPathPrefab : res?.enemyMoveGridEndPathPrefab);
            var p = robot.GetCachedPath;
            if (p.Count == 1) AddSegment(tiles, pathPool, robot.transform.position, p[0]);
            for (int i = 1; i < p.Count; i++) AddSegment(tiles, pathPool, p[i - 1], p[i]);
            if (p.Count >= 1 && tiles.Count > 0)
            {
                ReturnTile(tiles[^1]);
                tiles.RemoveAt(tiles.Count - 1);
                if (endPool is not null) tiles.Add(endPool.Get(p[^1] + TileLift, Quaternion.Identity, null, true));
            }
            gridPreviewPath.Add(tiles);
        }
    }

    static readonly Vector3 TileLift = new(0f, 0.5f, 0f);

    static void AddSegment(List<GameObject> tiles, AiPreviewPool? pool, Vector3 from, Vector3 to)
    {
        if (pool is null) return;
        float d = Vector3.Distance(from, to);
        var u = d > 0f ? (to - from) / d : Vector3.Zero;
        int n = (int)MathF.Round(d, MidpointRounding.ToEven);
        for (int j = 0; j <= n; j++) tiles.Add(pool.Get(from + u * j + TileLift, Quaternion.Identity, null, true));
    }

    /// <summary>The chaser path tiles drawn now, one list per robot drawn.</summary>
    public readonly List<List<GameObject>> gridPreviewPath = new();

    /// <summary>Hands every drawn chaser tile back to its pool.</summary>
    public void ClearGridGraphPreview()
    {
        foreach (var list in gridPreviewPath)
            foreach (var tile in list)
                if (tile) ReturnTile(tile);
        gridPreviewPath.Clear();
    }

    /// <summary>Redraws for the cat's current position (after a world turn or a rewind).</summary>
    public void UpdateGraphPreviewFromRewindCompeletion()
    {
        if (Player.Instance is { } cat) UpdatePreviewForGridGraphRobots(cat.transform.position, true);
    }

    /// <summary>Forgets the last request and every chaser's cached path.</summary>
    public void ClearPreviewCacheForGridGraphRobots()
    {
        _previousPlayerCachePos = new Vector3(float.PositiveInfinity);
        ClearGridGraphPreview();
        foreach (var robot in gridGraphRobots) if (robot) robot.ClearPathCache();
    }

    /// <summary>Stops the runner's routines and removes its listeners; the level manager calls it when destroyed.</summary>
    public void CleanUp()
    {
        Routines.Kill(updateHandle);
        Routines.Kill(checkGraphHandle);
        Routines.Kill(updateCheckHandle);
        // the killed checks no longer report a world turn that nothing will finish
        aiUpdating = gridAiUpdating = false;
        executingAi.Clear();
        foreach (var actor in aiInLevel) if (actor) actor.StopAllRoutines();
        ClearGridGraphPreview();
        DestroyPools();
        switch (_setUp)
        {
            case SetUp.Actors:
                _level.OnWorldTurnStart -= OnWorldTurnStart;
                _level.OnWorldTurnStop -= UpdateGraphPreviewFromRewindCompeletion;
                _rewindListened?.onRewindFinishedEvent.RemoveListener(UpdateGraphPreviewFromRewindCompeletion);
                _rewindListened?.onRewindStartedEvent.RemoveListener(ClearPreviewCacheForGridGraphRobots);
                _handListened?.onCardPreviewCanceled.RemoveListener(ClearPreviewCacheForGridGraphRobots);
                break;
            case SetUp.Chasers:
                _level.OnWorldTurnStart -= OnWorldTurnStart;
                _level.OnWorldTurnStop -= ClearPreviewCacheForGridGraphRobots;
                _handListened?.onCardPreviewCanceled.RemoveListener(ClearPreviewCacheForGridGraphRobots);
                break;
            default:
                return;
        }
        _setUp = SetUp.None;
        eventCount--;
    }
}
