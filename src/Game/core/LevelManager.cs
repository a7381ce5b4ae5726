/*
 * Decides which tiles can be used by putting positions cached from registered objects ahead of a
 * baked grid. Registering or removing an object rebuilds the matching cache, which holds only
 * copies of positions near the cat's height, so after movement CachePositions must run again.
 * Start collects the floor materials, which the cursor code also writes to, and joins the turn
 * events; OnDestroy leaves them again.
 */
using Corvella.GamePlay.Lazers;

namespace Ostrevane;

/// <summary>
/// The per-level state: tile validity from registered transforms, blockers and the baked grid; the
/// level's lasers; the floor grid. The world-turn side is in the other half of this class.
/// </summary>
public partial class LevelManager : ScriptBehaviour
{
    static readonly string PhyPosX = "_Phy_Pos_X", PhyPosZ = "_Phy_Pos_Z", PhyAlpha = "_Phy_Alpha";

    /// <summary>Columns (along x) and rows (along z) of the baked grid.</summary>
    public Vector2Int levelSize = new(50, 50);
    /// <summary>Half-height of the band of cached positions around the cat.</summary>
    public float levelTollerance = 0.25f;
    /// <summary>Baked validity, row-major: column c and row r is element c + r * columns.</summary>
    public bool[] tileListValidity = [];
    public bool showValidityGrid;
    public GameObject? floorGrid;
    public GameObject[] additionalFloorGrids = [];

    [NonSerialized] readonly List<Transform> validXForms = new();
    [NonSerialized] readonly List<Transform> invalidXForms = new();
    [NonSerialized] readonly List<BlockGridWhileActive> _validityBlockers = new();
    /// <summary>
    /// Kept unrounded, so an object standing off whole coordinates misses ValidTile's exact pass
    /// and is found only by its distance pass.
    /// </summary>
    [NonSerialized] readonly List<Vector3> _cachedValidPositions = new();
    [NonSerialized] readonly List<Vector3Int> _cachedInvalidPositions = new();
    [NonSerialized] readonly List<LaserBase> _lasers = new();
    /// <summary>
    /// Entries are null where a grid or its renderer is missing, so every writer has to check for
    /// null.
    /// </summary>
    [NonSerialized] Material?[] _floorMaterials = [];
    /// <summary>
    /// Stays at -1000 when there is no floor grid or its mesh has no vertices.
    /// </summary>
    [NonSerialized] float _floorGridHeight = -1000f;
    [NonSerialized] RoutineHandle _invalidRetry;

    /// <summary>The loaded level's manager; the next level's manager replaces it.</summary>
    public static LevelManager? Instance => Singleton<LevelManager>.Instance;

    public GameObject? FloorGrid => floorGrid;
    public IReadOnlyList<LaserBase> Lasers => _lasers;

    protected override void Awake()
    {
        Singleton<LevelManager>.Set(this);
        _levelLoadStartTime = Time.time;
        // a summons or a block's destruction cut short by the load or reset leaves no flag set
        Corvella.PsyPowers.PsyBarier.ClearLevelFlags();
    }

    protected override void Start()
    {
        CollectFloorMaterials();
        TakeFloorHeight();
        // Raise logs a throwing listener instead of passing the exception on, so the rest of Start
        // still runs.
        Raise(onLevelStart, nameof(onLevelStart));
        // Caches built by earlier registrations used the old band; the delayed pass started next
        // rebuilds them with this one.
        if (GameManager.Instance?.settings is { } s) levelTollerance = s.levelValidityTollerance;
        StartRoutine(StartCacheDelay());
        wsiAnimations = FindObjectsByType<WSITransformValueAnim>().ToList();
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.OnWorldTurnEvent.AddListener(OnWorldTurn);
            gm.OnWorldTurnEndedEvent.AddListener(OnWorldTurnEnded);
        }
        // Reaches only the lasers added so far, since adding one does not set its flag.
        StartPhysicsCheck();
        gm?.onPlayerTurnStarted.AddListener(OnPlayerTurn);
    }

    protected override void OnDestroy()
    {
        EndPhysicsCheck();
        StopCursorFades();
        // Listeners left on a game manager that outlives the level would call into this destroyed
        // object.
        if (GameManager.Instance is { } gm)
        {
            gm.OnWorldTurnEvent.RemoveListener(OnWorldTurn);
            gm.OnWorldTurnEndedEvent.RemoveListener(OnWorldTurnEnded);
            gm.onPlayerTurnStarted.RemoveListener(OnPlayerTurn);
        }
        // Tests the field because the AiManager property would create a runner just to clean it
        // up.
        if (_aiManager is not null)
        {
            _aiManager.CleanUp();
            _aiManager = null;
        }
    }

    void CollectFloorMaterials()
    {
        var list = new List<Material?>();
        if (floorGrid.Alive()) list.Add(floorGrid.GetComponent<Renderer>()?.material);
        foreach (var g in additionalFloorGrids)
            list.Add(g ? g.GetComponent<Renderer>()?.material : null);
        _floorMaterials = list.ToArray();
    }

    void TakeFloorHeight()
    {
        if (!floorGrid.Alive()) return;
        // One vertex in world space stands for the whole grid, which holds for a flat, level mesh.
        if (floorGrid.GetComponent<MeshRenderer>()?.mesh is { vertices.Length: > 0 } mesh)
            _floorGridHeight = floorGrid.transform.TransformPoint(mesh.vertices[0]).Y;
    }

    // ---- validity ---------------------------------------------------------------------------

    /// <summary>
    /// Whether the cat may use the tile at a world position: a cached valid position on the rounded cell,
    /// then a cached blocked one, then either within half a tile, then the baked grid.
    /// </summary>
    public bool ValidTile(Vector3 position)
    {
        // Height is rounded too: (2.3, 0, -1.2) looks for (2, 0, -1), and an entry at another
        // height does not match.
        var q = Vector3Int.RoundToInt(position);
        var qf = q.ToVector3();
        foreach (var v in _cachedValidPositions)
            if (v == qf) return true;
        // Exact hits go before near ones. With a valid object at (2.3, 0, 0) and a blocked cell
        // (2, 0, 0), asking for (2, 0, 0) gives false although the valid one is only 0.3 away.
        foreach (var p in _cachedInvalidPositions)
            if (p == q) return false;
        foreach (var v in _cachedValidPositions)
            if (Vector3.Distance(v, position) < 0.5f) return true;
        foreach (var p in _cachedInvalidPositions)
            if (Vector3.Distance(p.ToVector3(), position) < 0.5f) return false;
        // The grid is centred on the world origin and ignores height. With 50 columns, x = -24.5
        // gives column 0 and x = 24.5 gives column 49.
        var (c, r) = Cell(position);
        if (c < 0 || c > levelSize.x - 1 || r < 0 || r > levelSize.y - 1) return false;
        int index = c + r * levelSize.x;
        // A baked array shorter than the level size counts as blocked beyond its end.
        return index < tileListValidity.Length && tileListValidity[index];
    }

    (int c, int r) Cell(Vector3 position) =>
        (Mathx.RoundToInt(position.X + levelSize.x * 0.5f - 0.5f), Mathx.RoundToInt(position.Z + levelSize.y * 0.5f - 0.5f));

    /// <summary>The baked grid element of a position, 0 when outside the grid.</summary>
    public int GetIndex(Vector3 position)
    {
        var (c, r) = Cell(position);
        int index = c + r * levelSize.x;
        // Zero is also the index of the first cell, so the result alone does not tell the two
        // cases apart.
        return index >= 0 && index < levelSize.x * levelSize.y ? index : 0;
    }

    public void SetValidaty(Vector3 position, bool valid)
    {
        var (c, r) = Cell(position);
        int index = c + r * levelSize.x;
        if (index < 0 || index >= levelSize.x * levelSize.y) return;
        // Growing keeps the baked values and leaves the new elements false, that is, blocked.
        if (tileListValidity.Length < levelSize.x * levelSize.y) Array.Resize(ref tileListValidity, levelSize.x * levelSize.y);
        tileListValidity[index] = valid;
    }

    public void RegisterValidTransform(Transform t)
    {
        // A second registration adds nothing, but the cache is still rebuilt with current
        // positions.
        if (!ContainsRef(validXForms, t)) validXForms.Add(t);
        CacheValidPositions();
    }

    public void DeRegisterValidTransform(Transform t)
    {
        RemoveRef(validXForms, t);
        CacheValidPositions();
    }

    public void RegisterInvalidTransform(Transform t)
    {
        if (!ContainsRef(invalidXForms, t)) invalidXForms.Add(t);
        CacheInvalidPositions();
    }

    public void DeRegisterInvalidTransform(Transform t)
    {
        RemoveRef(invalidXForms, t);
        CacheInvalidPositions();
    }

    public void RegisterBlocker(BlockGridWhileActive blocker)
    {
        if (!ContainsRef(_validityBlockers, blocker)) _validityBlockers.Add(blocker);
        CacheInvalidPositions();
    }

    public void DeregisterBlocker(BlockGridWhileActive blocker)
    {
        RemoveRef(_validityBlockers, blocker);
        CacheInvalidPositions();
    }

    /// <summary>
    /// Needed after registered objects or the cat have moved; RewindStack calls it at the end of a
    /// rewind.
    /// </summary>
    public void CachePositions()
    {
        CacheValidPositions();
        CacheInvalidPositions();
    }

    /// <summary>True when a cache's size no longer matches its registrations.</summary>
    public bool ShouldHaveCachedTiles() =>
        _cachedInvalidPositions.Count != invalidXForms.Count || _cachedValidPositions.Count != validXForms.Count;

    /// <summary>
    /// Hands out the live list, which the next caching clears in place; copy it to keep the
    /// contents.
    /// </summary>
    public List<Vector3> GetValidPositions() => _cachedValidPositions;
    public List<Vector3Int> GetInvalidPositions() => _cachedInvalidPositions;

    void CacheValidPositions()
    {
        var cat = Player.Instance;
        // Without a cat there is no height to filter by, so the old cache stays; StartCacheDelay
        // fills it once the cat exists.
        if (cat is null) return;
        float y = cat.transform.position.Y;
        // Destroyed transforms must go before their position is read below.
        validXForms.RemoveAll(t => !t);
        _cachedValidPositions.Clear();
        foreach (var t in validXForms)
        {
            var p = t.position;
            if (InBand(p.Y, y)) _cachedValidPositions.Add(p);
        }
    }

    void CacheInvalidPositions()
    {
        var cat = Player.Instance;
        if (cat is null)
        {
            // One running retry serves any number of registrations made before the cat exists, as
            // it rebuilds from the full lists.
            if (!_invalidRetry.IsRunning && gameObject.activeInHierarchy) _invalidRetry = StartRoutine(RetryInvalidCaching());
            return;
        }
        float y = cat.transform.position.Y;
        invalidXForms.RemoveAll(t => !t);
        _cachedInvalidPositions.Clear();
        foreach (var t in invalidXForms)
        {
            var p = t.position;
            if (InBand(p.Y, y)) _cachedInvalidPositions.Add(Vector3Int.RoundToInt(p));
        }
        foreach (var b in _validityBlockers)
        {
            // Destroyed blockers are skipped here but stay listed until deregistered. A live one
            // may add several cells, or none.
            if (!b) continue;
            foreach (var p in b.useLocalPosition ? b.trnsformedPositions : b.positions)
                if (InBand(p.Y, y)) _cachedInvalidPositions.Add(Vector3Int.RoundToInt(p));
        }
    }

    System.Collections.IEnumerator RetryInvalidCaching()
    {
        // Waits before the first check, so the rebuild comes at least 0.1 s after the request.
        do yield return Wait.Seconds(0.1f);
        while (Player.Instance is null);
        CacheInvalidPositions();
    }

    /// <summary>
    /// Both bounds are exclusive: with the cat at 1 and a tolerance of 0.25, 0.8 is in and 0.75 is
    /// out. A tolerance of zero lets nothing in.
    /// </summary>
    bool InBand(float y, float catY) => y > catY - levelTollerance && y < catY + levelTollerance;

    System.Collections.IEnumerator StartCacheDelay()
    {
        while (Player.Instance is null) yield return null;
        // The pause counts from the cat's appearance, and the pass after it picks up whatever
        // moved meanwhile.
        yield return Wait.Seconds(2f);
        CachePositions();
    }

    // ---- lasers and floor -------------------------------------------------------------------

    public void AddLevelLasersToCache(LaserBase laser)
    {
        if (!ContainsRef(_lasers, laser)) _lasers.Add(laser);
    }

    public void StartPhysicsCheck()
    {
        foreach (var l in _lasers) if (l) l.checkPhysics = true;
    }

    public void EndPhysicsCheck()
    {
        foreach (var l in _lasers) if (l) l.checkPhysics = false;
    }

    public float GetFloorHeight() => _floorGridHeight;

    /// <summary>Marks (or with <paramref name="clear"/> unmarks) the psy block's tile on the floor grid.</summary>
    public void SetPsyPos(Vector3 pos, bool clear)
    {
        if (!floorGrid) return;
        foreach (var m in _floorMaterials)
        {
            if (m is null) continue;
            // Negated like the cursor positions in SetGridPosition; the signs must agree for both
            // marks to line up on the floor.
            m.SetFloat(PhyPosX, -pos.X);
            m.SetFloat(PhyPosZ, -pos.Z);
            // Clearing only hides the mark through its alpha; the position is written either way.
            m.SetFloat(PhyAlpha, clear ? 0f : 1f);
        }
    }

    static bool ContainsRef<T>(List<T> list, T item) where T : class
    {
        // Compares identity, so an object that is already destroyed is still recognised and can be
        // deregistered.
        foreach (var x in list) if (ReferenceEquals(x, item)) return true;
        return false;
    }

    static void RemoveRef<T>(List<T> list, T item) where T : class
    {
        int i = list.FindIndex(x => ReferenceEquals(x, item));
        // Removing one entry is enough because the adding methods refuse duplicates; an unknown
        // item changes nothing.
        if (i >= 0) list.RemoveAt(i);
    }
}
