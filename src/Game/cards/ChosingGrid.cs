/*
 * Runs one targeting session at a time. ShowGrid fills validTiles with the choosable markers and
 * sets gridActive; Update then reads pointer and pad until one of them calls UseTile. That raises
 * onTileInteracted, whose listener ChosenTile hides the grid and then raises onGridEventChosen.
 * The pad selects by index into validTiles, so currentSelectedTile must be found again whenever
 * that list is reordered. The pointer keeps its own selection in previousHitTile.
 */
using Corvella.PsyPowers;

namespace Ostrevane;

/// <summary>
/// The targeting grid of the psy block: shows the level's tile markers, rules out the blocked ones and lets the
/// player pick one by pointer (press, drag, release) or by pad (step through the valid tiles, confirm). The
/// chosen tile is raised on <see cref="onGridEventChosen"/>.
/// </summary>
public class ChosingGrid : ScriptBehaviour
{
    const string SelectSound = "event:/SFX/UI/InGame/UI_Game_Controller_Select_Square_Interact";

    public static ChosingGrid? Instance => Singleton<ChosingGrid>.Instance;

    public ChosingGridChosenEvent onGridEventChosen = new();
    [NonSerialized] public List<InteractionGridTile> tiles = new();
    [NonSerialized] public List<InteractionGridTile> validTiles = new();
    [NonSerialized] public bool gridActive;
    [NonSerialized] public Camera? mainCamera;
    [NonSerialized] public OnTileInteracted onTileInteracted = new();
    [NonSerialized] public InteractionGridTile? previousHitTile;
    [NonSerialized] public int currentSelectedTile = -1;
    [NonSerialized] public GameObject? currentActiveCrosshair;
    [NonSerialized] bool _started;
    [NonSerialized] ControllerManager? _input;

    public List<InteractionGridTile> Tiles => tiles;
    public bool InteractingWithTile => previousHitTile && gameObject.activeInHierarchy;

    protected override void Awake() => Singleton<ChosingGrid>.Set(this);

    protected override void Start()
    {
        CollectTiles();
        ListenToControlMode();
    }

    /// <summary>
    /// Called from Start and again from ShowGrid, because the input manager may not exist yet the
    /// first time. Keeping the manager in _input prevents a second subscription and lets OnDestroy
    /// unsubscribe from the same object.
    /// </summary>
    void ListenToControlMode()
    {
        if (_input.Alive() || ControllerManager.Instance is not { } input) return;
        _input = input;
        input.onControlModeChanged += UpdateOnControllerModeChanged;
    }

    protected override void OnDestroy()
    {
        if (_input.Alive()) _input.onControlModeChanged -= UpdateOnControllerModeChanged;
    }

    /// <summary>A pad taking over while the grid waits orders the tiles for it and selects one (a grid shown for the pad already is).</summary>
    public void UpdateOnControllerModeChanged(ControllerManager.EControlMode mode)
    {
        // ControllerManager raises this event before it sets its primary flag, so during a
        // takeover ControllerPrimary is still false here and the sort runs.
        if (mode == ControllerManager.EControlMode.GamePad && !ControllerPrimary) SortInteractionTileList();
    }

    void CollectTiles()
    {
        // Whichever of Start, ShowPreview and ShowGrid comes first does the search; later calls
        // return, so markers created afterwards are not added.
        if (_started) return;
        _started = true;
        mainCamera = CameraController.Instance?.targetCamera.OrNull() ?? Camera.main;
        tiles = FindObjectsByType<InteractionGridTile>(FindObjectsInactive.Include).ToList();
        foreach (var t in tiles)
        {
            t.Init();
            t.gameObject.SetActive(false);
        }
    }

    static bool HandLocked => CardManager.Instance is { Locked: true };
    static Vector3 CatPosition => Player.Instance?.transform.position ?? Vector3.Zero;

    /// <summary>
    /// Shows blocked tiles too and leaves gridActive alone, so Update takes no choice during a
    /// preview.
    /// </summary>
    public void ShowPreview()
    {
        CollectTiles();
        foreach (var t in tiles)
        {
            if (!t) continue;
            t.gameObject.SetActive(true);
            if (t.gameObject.activeSelf) t.SetVisibleValidaty(false, false, HandLocked);
        }
    }

    public void HidePreview()
    {
        foreach (var t in tiles) if (t) t.gameObject.SetActive(false);
    }

    public void ShowGrid()
    {
        CollectTiles();
        ListenToControlMode();
        gridActive = true;
        gameObject.SetActive(true);
        previousHitTile = null;
        validTiles.Clear();
        // Clearing first keeps ChosenTile registered once; otherwise each reopening would add it
        // again and one choice would be raised several times. Outside code should listen to
        // onGridEventChosen, since its own listeners here are lost.
        onTileInteracted.RemoveAllListeners();
        onTileInteracted.AddListener(ChosenTile);
        var cat = CatPosition;
        tiles = tiles.Where(t => t).OrderBy(t => Vector3.Distance(t.transform.position, cat)).ToList();
        currentSelectedTile = -1;
        if (GameGuide.IsActive && GameGuide.GetCurrentBlockTarget(out var target) && target.Alive() && tiles.Contains(target!))
        {
            DisableAllTilesForGameGuideExceptTarget(target);
            return;
        }
        int blocked = 0;
        foreach (var t in tiles)
        {
            // A true result counts as blocked here, despite the method's name. Such a tile never
            // enters validTiles, but it is switched off only while the hand is locked.
            if (t.IsValid())
            {
                blocked++;
                if (HandLocked) t.gameObject.SetActive(false);
                continue;
            }
            t.gameObject.SetActive(true);
            if (t.gameObject.activeSelf) t.SetVisibleValidaty(false, false, HandLocked);
            if (t.isActiveAndEnabled) validTiles.Add(t);
        }
        // Also true with no tiles at all, as 0 blocked equals a count of 0. A player standing on
        // an active block cancels the card even when valid tiles exist.
        if (blocked == tiles.Count || validTiles.Count == 0 || PsyBarier.IsPlayerOnAnActiveBlock())
        {
            // nothing to choose: the card goes back
            CardManager.Instance?.CancelPsycCard();
            GameManager.Instance?.UnlockGameControls(true, true);
            return;
        }
        if (ControllerPrimary)
        {
            // Forgetting the last session's crosshair makes the sort select the tile nearest the
            // cat.
            currentActiveCrosshair = null;
            SortInteractionTileList();
            if (currentSelectedTile >= 0) Pulse(validTiles[currentSelectedTile]);
        }
    }

    /// <summary>The guide's block step: only its tile can be chosen (by pointer or pad); every other tile is switched off.</summary>
    public void DisableAllTilesForGameGuideExceptTarget(InteractionGridTile target)
    {
        validTiles.Clear();
        foreach (var t in tiles)
        {
            if (!t) continue;
            if (t != target)
            {
                t.Disable();
                continue;
            }
            if (!t.gameObject.activeSelf) t.gameObject.SetActive(true);
            t.SetGameGuideColor();
            validTiles.Add(t);
            // The target is the only entry in validTiles, so its index is 0, and a CardRight press
            // wraps back to it: (0 + 1) % 1 = 0.
            currentSelectedTile = 0;
        }
        if (!ControllerPrimary || validTiles.Count == 0) return;
        currentActiveCrosshair = target.childCrosshair.OrNull();
        Pulse(validTiles[currentSelectedTile]);
        SortInteractionTileList();
    }

    static bool ControllerPrimary => ControllerManager.Instance is { CurrentPrimaryInputMethodIsController: true };

    /// <summary>Orders the valid tiles left to right on screen; the selection stays on its tile, else the one nearest the cat.</summary>
    public void SortInteractionTileList()
    {
        if (!gridActive) return;
        var cam = CameraController.Instance?.targetCamera.OrNull() ?? mainCamera;
        if (cam.Alive()) validTiles = validTiles.OrderBy(t => cam.WorldToScreenPoint(t.transform.position).X).ToList();
        // Sorting moves indexes, so the selection is recognised by its crosshair. If A, B, C
        // becomes C, B, A after a camera turn, a selection on A goes from index 0 to 2.
        int owner = currentActiveCrosshair ? validTiles.FindIndex(t => t.childCrosshair == currentActiveCrosshair) : -1;
        if (owner >= 0)
        {
            currentSelectedTile = owner;
            return;
        }
        var cat = CatPosition;
        // Equal distances go to the lower index: distances 3, 1, 1 select index 1.
        currentSelectedTile = validTiles.Count == 0 ? -1
            : validTiles.Select((t, i) => (d: Vector3.Distance(t.transform.position, cat), i)).OrderBy(p => p.d).ThenBy(p => p.i).First().i;
    }

    void Pulse(InteractionGridTile tile)
    {
        if (!tile.childCrosshair.Alive()) return;
        tile.SetChildCrosshairPosition();
        currentActiveCrosshair = tile.childCrosshair;
        tile.childCrosshair.SetActive(true);
    }

    protected override void Update()
    {
        if (!gridActive) return;
        PointerInput();
        if (ControllerPrimary) PadInput();
    }

    InteractionGridTile? TileUnderPointer()
    {
        if (!mainCamera.Alive()) mainCamera = CameraController.Instance?.targetCamera.OrNull() ?? Camera.main;
        if (!mainCamera.Alive()) return null;
        // Goes on past hits that belong to no tile, so other colliders on the ray do not stop the
        // search; the collider may sit on a child of the tile.
        foreach (var hit in Physics.RaycastAll(mainCamera.ScreenPointToRay(Input.mousePosition)))
            if (hit.collider.Alive() && hit.collider.GetComponentInParent<InteractionGridTile>() is { } t) return t;
        return null;
    }

    static bool GuideRefuses(InteractionGridTile t) => GameGuide.IsActive && GameGuide.IsCurrentStepBlock() && !t.IsGameGuideTarget;

    void PointerInput()
    {
        if (Input.GetMouseButtonDown(0))
        {
            if (TileUnderPointer() is { } t && !GuideRefuses(t))
            {
                previousHitTile = t;
                t.SetHighlightColor();
            }
        }
        else if (Input.GetMouseButton(0) && previousHitTile)
        {
            // Dragging needs a press that began on a tile. Off the tiles the last highlight stays,
            // and releasing there still uses that tile.
            if (TileUnderPointer() is { } t && !GuideRefuses(t) && t != previousHitTile) SelectTile(t);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            if (previousHitTile) UseTile(previousHitTile!);
            else if (TileUnderPointer() is { } t && !GuideRefuses(t)) UseTile(t);
        }
    }

    void PadInput()
    {
        var pad = Input.Player(0);
        if (validTiles.Count > 0)
        {
            int step = pad.GetButtonDown("CardRight") ? 1 : pad.GetButtonDown("CardLeft") && validTiles.Count > 1 ? -1 : 0;
            if (step != 0)
            {
                if (currentActiveCrosshair.Alive()) currentActiveCrosshair.SetActive(false);
                int n = validTiles.Count;
                // C# keeps the sign of a remainder, hence the added n: with 4 tiles, left from 0
                // gives (-1 + 4) % 4 = 3. An index of -1 counts as 0, so a right step from no
                // selection lands on 1.
                currentSelectedTile = ((Math.Max(currentSelectedTile, 0) + step) % n + n) % n;
                AudioSystem.PlayOneShot(SelectSound, Vector3.Zero);
                Pulse(validTiles[currentSelectedTile]);
            }
        }
        if (pad.GetButtonDown("Confirm") && currentSelectedTile >= 0 && currentSelectedTile < validTiles.Count)
            UseTile(validTiles[currentSelectedTile]);
    }

    public void UseTile(InteractionGridTile tile)
    {
        if (LevelManager.Instance is { } level) level.AiManager.UpdatePreviewForGridGraphRobots(CatPosition, false);
        // Flex comes before the listeners because HideGrid, reached through them, skips tiles that
        // are Flexing and would otherwise switch this one off.
        tile.Flex();
        tile.RevertToOriginalColor();
        onTileInteracted.Invoke(tile);
        previousHitTile = null;
    }

    public void ChosenTile(InteractionGridTile tile)
    {
        var p = tile.transform.position;
        // Hiding comes first, so listeners find gridActive false and a grid they reopen is not
        // closed again by this call.
        HideGrid(p.X, p.Z);
        onGridEventChosen.Invoke(tile);
    }

    public void HideGrid(float x, float z, bool async = false)
    {
        gridActive = false;
        // The cat's height is used, so x and z alone set the point from which the tiles are
        // ordered.
        var at = new Vector3(x, CatPosition.Y, z);
        tiles = tiles.Where(t => t).OrderBy(t => Vector3.Distance(t.transform.position, at)).ToList();
        foreach (var t in tiles)
        {
            if (t.Flexing) continue;
            t.gameObject.SetActive(false);
            if (t.childCrosshair.Alive()) t.childCrosshair.SetActive(false);
            t.SetVisibleValidaty(true, false, HandLocked);
        }
        currentSelectedTile = -1;
        currentActiveCrosshair = null;
    }

    /// <summary>
    /// Ends the session without raising onGridEventChosen; the zeros affect only the tile order,
    /// which ShowGrid sorts anew.
    /// </summary>
    public void Deactivate()
    {
        GameManager.Instance?.UnlockGameControls(true, true);
        HideGrid(0f, 0f);
    }

    public void SelectTile(InteractionGridTile tile)
    {
        if (tile == previousHitTile) return;
        previousHitTile.OrNull()?.RevertToOriginalColor();
        previousHitTile = tile;
        tile.SetHighlightColor();
    }

    /// <summary>
    /// With previousHitTile null, a button still held highlights nothing until the next press, and
    /// a release uses the tile under the pointer, if there is one.
    /// </summary>
    public void DeSelectTile()
    {
        previousHitTile.OrNull()?.RevertToOriginalColor();
        previousHitTile = null;
    }
}
