/*
 * Shows where a patrol robot will go next and runs the zap of a robot that kills the cat on sight.
 * StartGrid restarts SetWSGrid, which shrinks the old tiles, gives them up and calls BuildPreview;
 * that lays hidden tiles and starts CascadeEnable to reveal them. PrepareZap starts ZapUpdate,
 * which polls SeesCat and starts KillPlayerStart, and OnRewindFinished arms the robot again. Tiles
 * and sprites are paired by index across moveGrids and hazzardIndicators, which holds only while
 * each tile prefab has a sprite.
 */
namespace Ostrevane;

// The move preview (tiles along the next turn's legs) and the zap of a zap robot.
public partial class EnemyPatrol
{
    /// <summary>
    /// Seconds for the whole fade-out, but for each single tile of the reveal: at time scale 1, ten
    /// tiles take at least 0.5 seconds to appear.
    /// </summary>
    const float TileFade = 0.05f;

    public bool usePreviewPath = true;
    public bool showPreview = true;
    [NonSerialized] public List<GameObject> moveGrids = new(10);
    [NonSerialized] public List<SpriteRenderer> hazzardIndicators = new(10);
    [NonSerialized] public Vector3 startSizeMin = Vector3.One;
    [NonSerialized] public Vector3 startSizeLarge = Vector3.One;
    public bool isZapBot;
    public int maxSightDistance = 5;
    public float sightAngle = 10f;
    [NonSerialized] public Transform? playerTransform;
    [NonSerialized] public GameObject? spawnedZapEffect;
    public GameObject? spawnedZapEffectPrefab;
    public Transform? zapEffectSpawnPoint;
    public float zapTravelSpeed = 5f;
    [NonSerialized] public bool zappigPlayer;
    [NonSerialized] public List<GameObject> spawnedZapTelegraphs = new();
    [NonSerialized] public List<SpriteRenderer> spawnedZapTelegraphRenderers = new();

    [NonSerialized] RoutineHandle _grid, _cascade, _zapWatch, _zap;
    [NonSerialized] bool _telegraphSaid;
    /// <summary>
    /// The level whose busy count the running zap raised, or null when nothing is held, so the
    /// count goes back to that same level.
    /// </summary>
    [NonSerialized] LevelManager? _zapHeld;

    /// <summary>
    /// Full sizes come from the prefabs because the animations change the scale of the pooled
    /// tiles. A missing prefab or sprite leaves the size at one.
    /// </summary>
    void TakePreviewSizes()
    {
        var res = GameManager.StaticResources;
        if (res?.enemyMoveGridPrefabPath.OrNull()?.GetComponentInChildren<SpriteRenderer>(true) is { } small) startSizeMin = small.transform.localScale;
        if (res?.enemyMoveGridEndPathPrefab.OrNull()?.GetComponentInChildren<SpriteRenderer>(true) is { } large) startSizeLarge = large.transform.localScale;
    }

    /// <summary>
    /// Lay adds the move end's tile last, so with four sprites index 3 gets the large size and 0 to
    /// 2 the small one.
    /// </summary>
    Vector3 SizeOf(int i) => i == hazzardIndicators.Count - 1 ? startSizeLarge : startSizeMin;

    /// <summary>Rebuilds the preview, replacing a rebuild or reveal still running.</summary>
    void StartGrid()
    {
        // The reveal is a routine of its own, so stopping the rebuild does not stop it; both must
        // end before the tile lists change.
        StopRoutine(_grid);
        StopRoutine(_cascade);
        if (isActiveAndEnabled) _grid = StartRoutine(SetWSGrid());
    }

    /// <summary>Fades out the tiles there are, then lays the tiles of the next turn's legs, up to its move end.</summary>
    public IEnumerator SetWSGrid()
    {
        if (!usePreviewPath) yield break;
        if (moveGrids.Count > 0)
        {
            var res = GameManager.StaticResources;
            var visible = res?.enemyGridVisibleColor ?? Color.white;
            var hidden = res?.enemyGridHiddenColor ?? Color.white;
            for (float t = 0f; ;)
            {
                if (t >= TileFade) break;
                // At 0.02 of 0.05 seconds f is 0.4 and a tile stands at 60% of its size. The loop
                // ends before drawing f = 1; ReturnTiles then removes the tiles.
                float f = t / TileFade;
                for (int i = 0; i < hazzardIndicators.Count; i++)
                {
                    if (!hazzardIndicators[i]) continue;
                    hazzardIndicators[i].color = Color.Lerp(visible, hidden, f);
                    hazzardIndicators[i].transform.localScale = Vector3.Lerp(SizeOf(i), Vector3.Zero, Mathx.Clamp01(f));
                }
                yield return null;
                t += Time.deltaTime * Time.timeScale;
            }
            ReturnTiles();
        }
        BuildPreview();
    }

    void BuildPreview()
    {
        int count = Count;
        // nextWaypoint may equal the count once the path has been walked: a looping path goes on
        // at waypoint 0, any other has no next move to show.
        if (count == 0 || (nextWaypoint >= count && !Looping)) return;
        var res = GameManager.StaticResources;
        var ai = LevelManager.Instance?.AiManager;
        var path = ai?.PoolFor(res?.enemyMoveGridPrefabPath);
        var endPool = ai?.PoolFor(res?.enemyMoveGridEndPathPrefab);
        var p = transform.position;
        int k = nextWaypoint, i;
        // a path checked at start always meets a move end within one round
        for (int legs = 0; ; legs++)
        {
            i = k < count ? k : 0;
            var target = WaypointAt(i);
            // Normalizing a zero vector gives NaN, so a leg without length gets a zero direction.
            var dir = target == p ? Vector3.Zero : Vector3.Normalize(target - p);
            float m = Vector3.Distance(p, target);
            if (showPreview)
            {
                // The strict comparison leaves the waypoint itself to the end tile: a leg of 3
                // gets path tiles at 1 and 2, a leg of 2.5 also at 1 and 2, and the end tile
                // follows at the full length.
                for (int n = 1; m > n; n++) Lay(path, p + dir * n);
                Lay(endPool, target);
            }
            p = target;
            // Advanced before the break, so after the loop i is the last waypoint reached and k
            // the one after it, which the heading below needs.
            k = i + 1 >= count ? 0 : i + 1;
            if (IsMoveEnd(i) || legs >= count) break;
        }
        SetZapTelegraph();
        // With the setting off the tiles are still laid but stay inactive until the next rebuild
        // returns them. Without a game manager the reveal runs.
        if (GameManager.Instance is not { } gm || gm.SettingsSaveData.previewRobotMovement) _cascade = StartRoutine(CascadeEnable());
        if (moveGrids.Count > 0)
        {
            var heading = WaypointAt(k) - WaypointAt(i);
            if (heading.LengthSquared() > 1e-8f) moveGrids[0].transform.rotation = Quat.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        }
    }

    void Lay(AiManager.AiPreviewPool? pool, Vector3 at)
    {
        if (pool is null) return;
        var tile = pool.Get(at, Quaternion.Identity, transform, true);
        // Taken out of the robot's hierarchy with its world position kept, so the tile stays put
        // while the robot moves.
        tile.transform.SetParent(null, true);
        tile.AddComponent<HazzardSpriteOwnerDebug>().owner = gameObject;
        if (tile.GetComponentInChildren<SpriteRenderer>(true) is { } sprite) hazzardIndicators.Add(sprite);
        tile.SetActive(false);
        moveGrids.Add(tile);
    }

    /// <summary>Hands every preview tile back to its pool.</summary>
    void ReturnTiles()
    {
        // The reveal indexes into both lists, so it has to stop before they are cleared.
        StopRoutine(_cascade);
        var ai = LevelManager.Instance?.AiManager;
        foreach (var tile in moveGrids)
        {
            if (!tile) continue;
            // Removed at once, not at the end of the frame: BuildPreview runs right after this and
            // may draw the same tile from the pool, which would then carry two markers.
            if (tile.GetComponent<HazzardSpriteOwnerDebug>() is { } marker) EngineObject.DestroyImmediate(marker);
            if (ai is not null) ai.ReturnTile(tile);
            else EngineObject.Destroy(tile);
        }
        moveGrids.Clear();
        hazzardIndicators.Clear();
    }

    /// <summary>Shows the tiles one after another.</summary>
    public IEnumerator CascadeEnable()
    {
        var visible = GameManager.StaticResources?.enemyGridVisibleColor ?? Color.white;
        for (int j = 0; j < moveGrids.Count; j++)
        {
            var tile = moveGrids[j];
            var sprite = j < hazzardIndicators.Count ? hazzardIndicators[j] : null;
            if (!tile) continue;
            if (sprite.Alive())
            {
                // A pooled tile can come back shrunken and tinted by the last fade, so scale and
                // colour are both set before it is shown.
                sprite.transform.localScale = Vector3.Zero;
                sprite.color = visible;
            }
            tile.SetActive(true);
            for (float t = 0f; ;)
            {
                if (t >= TileFade) break;
                if (sprite.Alive()) sprite.transform.localScale = Vector3.Lerp(Vector3.Zero, SizeOf(j), Mathx.Clamp01(t / TileFade));
                yield return null;
                t += Time.deltaTime * Time.timeScale;
            }
            // The loop stops without drawing the full size, so it is set here exactly.
            if (sprite.Alive()) sprite.transform.localScale = SizeOf(j);
        }
    }

    /// <summary>A retired hook: a zap robot says so once.</summary>
    public void SetZapTelegraph()
    {
        if (!isZapBot || _telegraphSaid) return;
        _telegraphSaid = true;
        Log.Error($"{name}: zap telegraphs are retired");
    }

    /// <summary>
    /// Has no yield, so the telegraphs all appear within one call. An entry without a live sprite
    /// is skipped and keeps its state.
    /// </summary>
    public void ZapGridCascadeEnable()
    {
        var res = GameManager.StaticResources;
        for (int i = 0; i < spawnedZapTelegraphs.Count; i++)
        {
            if (i >= spawnedZapTelegraphRenderers.Count || spawnedZapTelegraphRenderers[i] is not { } sprite || !sprite) continue;
            sprite.transform.localScale = Vector3.Zero;
            sprite.color = res?.enemyGridHiddenColor ?? Color.white;
            spawnedZapTelegraphs[i].OrNull()?.SetActive(true);
            sprite.transform.localScale = startSizeMin;
            sprite.color = res?.enemyGridVisibleColor ?? Color.white;
        }
    }

    // ---- zap --------------------------------------------------------------------------------

    void PrepareZap()
    {
        // The cat may not exist yet; ZapUpdate then looks for it again each frame.
        playerTransform = Player.Instance.OrNull()?.transform;
        if (spawnedZapEffectPrefab.Alive())
        {
            spawnedZapEffect = Instantiate(spawnedZapEffectPrefab, transform);
            spawnedZapEffect.SetActive(false);
        }
        _zapWatch = StartRoutine(ZapUpdate());
    }

    // no zap at a cat already dying or while time runs back
    static bool ZapBlocked() =>
        RewindStack.Instance is { isRewinding: true } or { RewindInProgress: true } || Player.Instance is not { Dying: false };

    /// <summary>Watches the cone ahead each frame and zaps the cat seen in it.</summary>
    public IEnumerator ZapUpdate()
    {
        while (true)
        {
            // A started zap sets zappigPlayer, which ends this watch; OnRewindFinished clears the
            // flag and starts a new one.
            if (!this || zappigPlayer) yield break;
            if (!playerTransform)
            {
                playerTransform = Player.Instance.OrNull()?.transform;
                yield return null;
                continue;
            }
            if (SeesCat()) _zap = StartRoutine(KillPlayerStart());
            yield return null;
        }
    }

    /// <summary>The cat is within sight distance, inside the cone, with nothing in between.</summary>
    public bool SeesCat()
    {
        if (!playerTransform.Alive() || zappigPlayer || turing || ZapBlocked()) return false;
        var eye = transform.position + new Vector3(0f, SightHeight, 0f);
        var to = playerTransform.position + new Vector3(0f, SightHeight, 0f) - eye;
        float dist = to.Length();
        // The negated test also rejects a NaN distance, and a distance of zero has no direction to
        // aim along.
        if (!(dist < maxSightDistance) || dist <= 0f) return false;
        var dir = to / dist;
        // to a thousandth of a degree, so a cat placed on the cone's edge is outside it
        if (!(MathF.Round(MathF.Abs(Vec.Angle(transform.forward, dir)), 3) < sightAngle)) return false;
        // The ray must meet the cat first; a wall in between is the nearer hit and fails the tag
        // test.
        return Physics.Raycast(eye, dir, out var hit, maxSightDistance) && hit.collider is { } c && c.CompareTag("Player");
    }

    public IEnumerator KillPlayerStart()
    {
        zappigPlayer = true;
        // the zap holds the world until it lands, so no play or rewind comes between
        var level = LevelManager.Instance;
        level?.IncrementCurrentWorldTurnObjectCount();
        _zapHeld = level;
        Transform from = zapEffectSpawnPoint.Alive() ? zapEffectSpawnPoint : transform;
        if (spawnedZapEffect.Alive())
        {
            spawnedZapEffect.transform.SetPositionAndRotation(from.position, from.rotation);
            spawnedZapEffect.SetActive(true);
        }
        StopMovement();
        var cat = Player.Instance;
        // Flight time is fixed at the start: 4 units at speed 5 take 0.8 seconds. The target is
        // read anew each frame, so a moving cat is still met on time. The lower bound on speed
        // prevents a division by zero.
        float duration = cat is null ? 0f : Vector3.Distance(cat.transform.position, transform.position) / MathF.Max(zapTravelSpeed, 1e-3f);
        for (float t = 0f; t < duration;)
        {
            t += Time.deltaTime;
            if (cat.Alive() && spawnedZapEffect.Alive())
            {
                var target = cat.transform.position;
                spawnedZapEffect.transform.position = Vector3.Lerp(from.position, target, Mathx.Clamp01(t / duration));
                var look = target - spawnedZapEffect.transform.position;
                if (look.LengthSquared() > 1e-8f) spawnedZapEffect.transform.rotation = Quat.LookRotation(Vector3.Normalize(look));
            }
            yield return null;
        }
        // Checked again on landing, since the cat may have begun dying or a rewind may have
        // started during the flight.
        if (cat.Alive() && !ZapBlocked()) cat.Die(EDeathType.Lazer);
        spawnedZapEffect.OrNull()?.SetActive(false);
        ReleaseZapHold();
    }

    /// <summary>
    /// Reached from the zap's end, a finished rewind and OnDisable. Clearing the field makes a
    /// repeated call do nothing, so one hold lowers the count only once.
    /// </summary>
    void ReleaseZapHold()
    {
        if (_zapHeld.Alive()) _zapHeld.DecrementCurrentWorldTurnObjectCount();
        _zapHeld = null;
    }

    // a rewind re-arms a robot that zapped
    void OnRewindFinished()
    {
        if (!zappigPlayer || !isZapBot) return;
        // The zap stops first so it cannot land later, and the flag is cleared before the new
        // watch starts, because ZapUpdate quits while it is set.
        StopRoutine(_zap);
        ReleaseZapHold();
        zappigPlayer = false;
        spawnedZapEffect.OrNull()?.SetActive(false);
        if (isActiveAndEnabled) _zapWatch = StartRoutine(ZapUpdate());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // its routines stop with it: a zap in flight lets the world go
        ReleaseZapHold();
    }

    /// <summary>
    /// Starts no watch until a cat has been found. A robot disabled in mid-zap keeps zappigPlayer
    /// set and waits for OnRewindFinished.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        // a robot switched back on by a rewind watches again
        if (isZapBot && !zappigPlayer && !_zapWatch.IsRunning && playerTransform is not null) _zapWatch = StartRoutine(ZapUpdate());
    }
}
