namespace Corvella.CardSystem;

/// <summary>
/// A move card's preview on the floor around the cat: a 5 by 5 field of cells laid out in the cat's heading,
/// the cat's own cell hidden, path and end cells shown, and every shown cell off the valid floor marked
/// invalid; an invalid cell over a blocker (a wall) lies on the blocker's top, where it can be seen. After a
/// walk it leaves path markers along the previewed cells, which the turn's undo removes.
/// </summary>
public class PlayerPreviewGrid : ScriptBehaviour
{
    public const int INTERNAL_GRID_WIDTH = 5, INTERNAL_GRID_HEIGHT = 5;
    const int StartIcon = 1, EndIcon = 3;

    /// <summary>Marker left along the path after a walk.</summary>
    public GameObject? playerWalkableLinePrefab;
    /// <summary>The 25 cells, row by row (cell c of row r at 5 r + c), the same order as a card's cells.</summary>
    public SpriteRenderer?[] Grid = [];
    public Vector3 startSize = new(0.01f, 0.01f, 0.01f);
    public Vector3 endSize = Vector3.One;
    /// <summary>Lift of the field along world up after placing it on the cat.</summary>
    public float offset = -0.45f;
    public float spriteScaleAnimationDuration = 0.1f;
    /// <summary>Lift along world up of an end cell on the cat's own cell (a turn in place), so the cat does not hide its arrow.</summary>
    public float ownCellEndLift;
    /// <summary>Layers of the blockers (walls) whose top an invalid cell is lifted onto; none lifts no cell.</summary>
    public LayerMask blockerMask;
    const float BlockerProbeHeight = 10f;

    [NonSerialized] public Transform?[] GridTransforms = [];
    [NonSerialized] public Transform? playerXForm;
    [NonSerialized] public Transform? dropLocationsParent;
    [NonSerialized] public bool validGrid = true;
    [NonSerialized] public readonly Dictionary<int, RoutineHandle> animationHandles = new();
    [NonSerialized] public readonly List<Vector3> playerPositionsForPostPreviewGrid = new();
    [NonSerialized] public readonly Stack<List<Transform>> postPlayerMovementPreviewDropLocations = new();
    [NonSerialized] public readonly List<int> idxToDropGrid = new();
    [NonSerialized] Transform? _transform;
    [NonSerialized] Vector3[] _cellPlaces = [];
    [NonSerialized] bool _warnedNoMarker;
    static bool _warnedIcons;

    static PlayerPreviewGrid() => EngineSystems.OnReset(nameof(PlayerPreviewGrid), () => _warnedIcons = false);

    /// <summary>The last move preview held a cell off the valid floor.</summary>
    public bool HasInvalidTile => !validGrid;

    protected override void Start()
    {
        _transform = transform;
        GridTransforms = Grid.Select(r => r.Alive() ? r.transform : null).ToArray();
        _cellPlaces = GridTransforms.Select(t => t?.localPosition ?? Vector3.Zero).ToArray();
        foreach (var t in GridTransforms)
        {
            if (t is null) continue;
            t.localScale = startSize;
            t.gameObject.SetActive(true);
        }
        _transform.SetParent(null, true);
        playerXForm = Player.Instance?.transform;
        var drops = new GameObject("Drop Locations");
        DontDestroyOnLoad(drops);
        dropLocationsParent = drops.transform;
    }

    protected override void OnDestroy()
    {
        if (dropLocationsParent.Alive()) Destroy(dropLocationsParent.gameObject);
    }

    /// <summary>The icon of a cell code: codes 0 to 2 their own, every end code the arrow.</summary>
    public static Sprite? GetImageFromCellIdx(int cell)
    {
        var icons = GameManager.StaticResources?.cardGridCellIcons;
        int i = cell < EndIcon ? Math.Max(0, cell) : EndIcon;
        if (icons is not null && i < icons.Count) return icons[i];
        if (!_warnedIcons)
        {
            _warnedIcons = true;
            Log.Warning("StaticResources has no card grid cell icon " + i + "; preview cells are drawn without one");
        }
        return null;
    }

    /// <summary>Draws the preview of one action for the cat at <paramref name="playerPosition"/>; only move actions draw.</summary>
    public void UpdateGrid(ActionBase action, Vector3 playerPosition, Vector3 fwd)
    {
        validGrid = true;
        if (action.actionType != EActionType.Move) return;
        _transform ??= transform;
        var cells = action.gridDefinition.cellArray ?? [];
        var res = GameManager.StaticResources;
        var catRotation = (playerXForm ?? Player.Instance?.transform)?.rotation ?? Quaternion.Identity;
        _transform.SetPositionAndRotation(playerPosition, catRotation * Quat.Euler(90f, 0f, 0f));
        // a cell lifted by the last preview (onto a blocker, or over the cat) goes back to its place in the field
        for (int k = 0; k < _cellPlaces.Length && k < Grid.Length; k++)
            if (Grid[k] is { } c && c) c.transform.localPosition = _cellPlaces[k];
        playerPositionsForPostPreviewGrid.Clear();
        idxToDropGrid.Clear();
        int endIdx = -1;
        for (int r = 0; r < INTERNAL_GRID_HEIGHT; r++)
        {
            for (int c = 0; c < INTERNAL_GRID_WIDTH; c++)
            {
                int k = INTERNAL_GRID_WIDTH * r + c;
                if (k >= Grid.Length || Grid[k] is not { } cell || !cell) continue;
                int code = k < cells.Length ? cells[k] : 0;
                if (code != 0)
                {
                    cell.sprite = GetImageFromCellIdx(code);
                    cell.color = res?.usedTileColor ?? Color.white;
                    var e = cell.transform.localEulerAngles;
                    float z = code switch { 3 => 0f, 4 => 270f, 5 => 180f, 6 => 90f, _ => e.Z };
                    cell.transform.localEulerAngles = new Vector3(e.X, 0f, z);
                    AnimateToTargetSize(k, endSize);
                    cell.gameObject.SetActive(false);
                    if (code == StartIcon)
                    {
                        var d = playerPosition - cell.transform.position;
                        _transform.position += new Vector3(d.X, 0f, d.Z);
                    }
                    else
                    {
                        cell.gameObject.SetActive(true);
                        if (code >= EndIcon) endIdx = k;
                    }
                    idxToDropGrid.Add(k);
                }
                else if (cell.transform.localScale != startSize) AnimateToTargetSize(k, startSize);
            }
        }
        _transform.position += Vector3.UnitY * offset;

        var level = LevelManager.Instance;
        foreach (int k in idxToDropGrid)
        {
            var cell = Grid[k]!;
            var p = cell.transform.position;
            playerPositionsForPostPreviewGrid.Add(p);
            if (level is null || level.ValidTile(p)) cell.color = cell.color with { a = 1f };
            else
            {
                cell.color = (res?.invalidTileColor ?? Color.red) with { a = 1f };
                validGrid = false;
                LiftOntoBlocker(cell.transform, p);
            }
        }

        var target = playerPosition;
        if (endIdx >= 0)
        {
            var end = Grid[endIdx]!.transform;
            target = end.position;
            level?.SetGridPosition(target);
            var fromCat = target - playerPosition;
            if (ownCellEndLift != 0f && fromCat.X * fromCat.X + fromCat.Z * fromCat.Z < 0.01f) end.position += Vector3.UnitY * ownCellEndLift;
        }
        level?.AiManager.UpdatePreviewForGridGraphRobots(target, false);
    }

    // a cell at floor height inside a wall cannot be seen: it goes onto the wall's top instead
    void LiftOntoBlocker(Transform cell, Vector3 place)
    {
        if (blockerMask.value == 0) return;
        var from = new Vector3(place.X, place.Y + BlockerProbeHeight, place.Z);
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, BlockerProbeHeight, blockerMask.value, QueryTriggerInteraction.Ignore)) return;
        if (hit.point.Y > place.Y) cell.position = new Vector3(place.X, hit.point.Y + MathF.Max(0.01f, MathF.Abs(offset)), place.Z);
    }

    /// <summary>Grows or shrinks cell <paramref name="k"/> to a size over <see cref="spriteScaleAnimationDuration"/>; a new request replaces the running one.</summary>
    public void AnimateToTargetSize(int k, Vector3 target)
    {
        if (animationHandles.TryGetValue(k, out var running)) Routines.Kill(running);
        animationHandles[k] = Routines.Run(SizeRoutine(k, target));
    }

    System.Collections.IEnumerator SizeRoutine(int k, Vector3 target)
    {
        var cell = k < Grid.Length ? Grid[k] : null;
        if (cell is null || !cell) yield break;
        var t = cell.transform;
        var s0 = t.localScale;
        yield return Tween.Steps(spriteScaleAnimationDuration, k => t.localScale = k >= 1f ? target : s0 + (target - s0) * k, owner: cell);
    }

    /// <summary>Shrinks every cell that has been sized back to its hidden size.</summary>
    public void Hide()
    {
        foreach (int k in animationHandles.Keys.ToList()) AnimateToTargetSize(k, startSize);
    }

    /// <summary>Leaves markers between the last preview's cells, nearest the cat first, and pushes the undo step that removes them.</summary>
    public void DropPlayerGrid()
    {
        var cat = (playerXForm ?? Player.Instance?.transform)?.position ?? transform.position;
        var points = playerPositionsForPostPreviewGrid
            .Select((p, i) => (p, i))
            .OrderBy(x => Vector3.Distance(x.p, cat)).ThenBy(x => x.i)
            .Select(x => x.p).ToList();
        var markers = new List<Transform>();
        for (int i = 1; i < points.Count; i++)
        {
            if (playerWalkableLinePrefab is null)
            {
                if (!_warnedNoMarker) Log.Warning($"{name}: no path marker template; walks leave no markers");
                _warnedNoMarker = true;
                break;
            }
            var a = points[i];
            var b = points[i - 1];
            var marker = Instantiate(playerWalkableLinePrefab, (a + b) / 2f, Quaternion.Identity).transform;
            marker.LookAt(a);
            marker.rotation = marker.rotation * Quat.Euler(90f, -90f, 0f);
            var e = marker.eulerAngles;
            marker.eulerAngles = new Vector3(Right(e.X), Right(e.Y), Right(e.Z));
            marker.SetParent(dropLocationsParent, true);
            markers.Add(marker);
        }
        postPlayerMovementPreviewDropLocations.Push(markers);
        RewindStack.Instance?.AddActionToStack(gameObject, (owner, done, skip) =>
        {
            foreach (var m in markers) if (m) Destroy(m.gameObject);
            done.Invoke();
        }, false);
    }

    static float Right(float degrees) => MathF.Round(degrees / 90f, MidpointRounding.ToEven) * 90f;

    /// <summary>Destroys every path marker.</summary>
    public void DestroyPath()
    {
        if (!dropLocationsParent) return;
        foreach (Transform child in dropLocationsParent!) Destroy(child.gameObject);
    }
}
