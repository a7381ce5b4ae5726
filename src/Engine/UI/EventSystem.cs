/*
 * Turns input into UI events, sent through ExecuteEvents, and keeps the one selected object.
 * Process makes the first selection once, then runs ProcessPointer and, if enabled,
 * ProcessNavigation. ProcessPointer raycasts and hands the top hit to HandleEnterExit, Press, Drag
 * and Release in that order. They share one PointerEventData kept across frames, so what Press
 * records there decides what Drag and Release do later. Enabled systems sit in a static list whose
 * head is the current one.
 */
using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// Holds the UI selection and routes input to the UI once per frame, after LateUpdate: the mouse as the pointer
/// (enter and exit, down, up, click, drag, wheel) on the top-most graphic of the canvases that have a
/// <see cref="GraphicRaycaster"/>, and player 0's actions as navigation: a move from the move buttons or the two
/// axes (repeating while held), submit and cancel, sent to the selected object. Names left empty are not read.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    static readonly List<EventSystem> _systems = new();

    public string submitButton = "Confirm";
    public string cancelButton = "Cancel";
    public string horizontalAxis = "CursorHorizontal";
    public string verticalAxis = "CursorVertical";
    public string moveLeftButton = "CardLeft";
    public string moveRightButton = "CardRight";
    public string moveUpButton = "MenuButtonNavUp";
    public string moveDownButton = "MenuButtonNavDown";
    /// <summary>An axis moves beyond this value.</summary>
    public float axisThreshold = 0.5f;
    /// <summary>Seconds a held move waits before repeating, and between repeats.</summary>
    public float repeatDelay = 0.5f, repeatRate = 0.1f;
    /// <summary>
    /// False stops submit, cancel and moves; the pointer is still processed.
    /// </summary>
    public bool sendNavigationEvents = true;
    public float pixelDragThreshold = 10f;
    /// <summary>Selected in the first frame the event system runs.</summary>
    public GameObject? firstSelectedGameObject;

    [NonSerialized] GameObject? _selected;
    /// <summary>
    /// _selecting is true while select and deselect handlers run. _firstDone stays true after the
    /// first processed frame, so disabling and enabling again does not repeat the initial
    /// selection.
    /// </summary>
    [NonSerialized] bool _selecting, _firstDone;
    [NonSerialized] PointerEventData? _pointer;
    [NonSerialized] MoveDirection _heldMove = MoveDirection.None;
    [NonSerialized] double _nextRepeat;
    [NonSerialized] (int frame, Vector2 pos, bool over) _overCache = (-1, default, false);
    [NonSerialized] readonly List<RaycastResult> _hits = new();

    /// <summary>The event system in use: the first enabled one (or the one set here).</summary>
    public static EventSystem? current
    {
        get => _systems.Count > 0 ? _systems[0] : null;
        set
        {
            // A system that is not enabled is not in the list, and setting it or null changes
            // nothing.
            if (value is null || !_systems.Contains(value)) return;
            _systems.Remove(value);
            _systems.Insert(0, value);
        }
    }

    public GameObject? currentSelectedGameObject => _selected.OrNull();
    public bool alreadySelecting => _selecting;

    /// <summary>Deselects the old selection and selects <paramref name="selected"/> (null clears it).</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        // A select or deselect handler that tries to change the selection lands here; letting it
        // through would nest a second change inside the unfinished first.
        if (_selecting)
        {
            Log.Warning($"EventSystem: selecting {selected?.name ?? "nothing"} while a selection is being made; ignored");
            return;
        }
        if (selected.OrNull() == currentSelectedGameObject) return;
        _selecting = true;
        try
        {
            var data = eventData ?? new BaseEventData(this);
            // The old object is still the current selection while OnDeselect runs; OnSelect
            // already sees the new one.
            ExecuteEvents.Execute<IDeselectHandler>(currentSelectedGameObject, h => h.OnDeselect(data));
            _selected = selected.OrNull();
            ExecuteEvents.Execute<ISelectHandler>(_selected, h => h.OnSelect(data));
        }
        finally { _selecting = false; }
    }

    /// <summary>Whether the pointer is over a graphic that takes it (checked at the pointer's current position).</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        // The pointerId argument is not read; the answer is for the mouse.
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (_overCache.frame == Time.frameCount && _overCache.pos == pos) return _overCache.over;
        _hits.Clear();
        UISystem.Raycast(pos, _hits, null);
        _overCache = (Time.frameCount, pos, _hits.Count > 0);
        return _overCache.over;
    }

    /// <summary>Every graphic under the event's position across canvases, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        UISystem.Raycast(eventData.position, results, null);
    }

    internal override void EngineEnable()
    {
        if (!_systems.Contains(this)) _systems.Add(this);
    }

    internal override void EngineDisable()
    {
        _systems.Remove(this);
        // Objects under the pointer get their exit here, so that a disabled system does not leave
        // them hovered.
        if (_pointer is not null) HandleEnterExit(_pointer, null);
    }

    internal static void ResetAll() => _systems.Clear();

    // ---- the frame ---------------------------------------------------------------------------

    internal void Process()
    {
        if (!_firstDone)
        {
            _firstDone = true;
            if (firstSelectedGameObject.OrNull() is { } first && currentSelectedGameObject is null) SetSelectedGameObject(first);
        }
        ProcessPointer();
        if (sendNavigationEvents) ProcessNavigation();
    }

    void ProcessPointer()
    {
        var p = _pointer ??= new PointerEventData(this);
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        p.Reset();
        // Must come before the position is overwritten: going from (100, 50) to (103, 54) gives a
        // delta of (3, 4).
        p.delta = pos - p.position;
        p.position = pos;
        p.button = PointerEventData.InputButton.Left;
        p.scrollDelta = Input.mouseScrollDelta;
        _hits.Clear();
        UISystem.Raycast(pos, _hits, null);
        // Copied out before any handler runs, because a handler calling IsPointerOverGameObject
        // can refill _hits.
        p.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var over = p.pointerCurrentRaycast.gameObject.OrNull();

        HandleEnterExit(p, over);

        if (Input.GetMouseButtonDown(0)) Press(p, over);
        // The release frame also drags, so its last movement is delivered before Release clears
        // pointerDrag.
        if (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) Drag(p);
        if (Input.GetMouseButtonUp(0)) Release(p, over);

        if (p.scrollDelta != Vector2.Zero && over is not null)
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(p));
    }

    void Press(PointerEventData p, GameObject? over)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        // pressing something that cannot be selected (or nothing) drops the selection
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != currentSelectedGameObject) SetSelectedGameObject(null, p);

        // The nearest pointer-down handler takes the press; without one the nearest click handler
        // does, so Release can still match a click. The selection is dropped before this, so an
        // object that selects itself in its down handler stays selected.
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(p))
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        if (pressed is not null && pressed == p.pointerPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = over;
        // Looked up separately from the press, so it may be an ancestor of the pressed object,
        // such as a scrolling panel around a button.
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
    }

    void Drag(PointerEventData p)
    {
        if (p.pointerDrag.OrNull() is not { } drag) return;
        // Distance is measured from the press point, not per frame: with the default 10 pixels, an
        // offset of (6, 8) has length 10 and starts the drag, while (6, 7), about 9.2, does not.
        if (!p.dragging && (!p.useDragThreshold || (p.position - p.pressPosition).Length() >= pixelDragThreshold))
        {
            ExecuteEvents.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(p));
            p.dragging = true;
        }
        if (!p.dragging) return;
        // a drag taken by another handler than the press cancels the press
        if (p.pointerPress.OrNull() is { } pressed && pressed != drag)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(p));
            // With the press forgotten here, Release sends this object no second pointer-up and no
            // click.
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        if (p.IsPointerMoving()) ExecuteEvents.Execute<IDragHandler>(drag, h => h.OnDrag(p));
    }

    void Release(PointerEventData p, GameObject? over)
    {
        var pressed = p.pointerPress.OrNull();
        ExecuteEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(p));
        // A click needs the release to resolve to the object that took the press, so releasing on
        // a child label of the same button counts, while releasing on another button leaves the
        // pressed one with only its pointer-up.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (pressed is not null && pressed == clickHandler && p.eligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(pressed, h => h.OnPointerClick(p));
        if (p.dragging && p.pointerDrag.OrNull() is { } drag)
            ExecuteEvents.Execute<IEndDragHandler>(drag, h => h.OnEndDrag(p));
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    /// <summary>Exit for the objects the pointer left and enter for those it now is over, up to their shared ancestor.</summary>
    static void HandleEnterExit(PointerEventData p, GameObject? enter)
    {
        p.hovered.RemoveAll(h => !h.IsAlive);
        // With no old or no new object there is no shared ancestor to find: whatever is still
        // hovered gets an exit, and a new object is then entered with its whole parent chain.
        if (enter is null || p.pointerEnter.OrNull() is null)
        {
            for (int i = p.hovered.Count - 1; i >= 0; i--) Exit(p.hovered[i], p);
            p.hovered.Clear();
            p.pointerEnter = null;
            if (enter is null) return;
        }
        if (p.pointerEnter.OrNull() == enter) return;
        Transform? common = null;
        if (p.pointerEnter.OrNull() is { } old)
        {
            // Climbs from the old object to the first ancestor that also contains the new one.
            // Moving from button A to button B directly inside one panel finds the panel, so A
            // exits, B enters and the panel is told nothing.
            for (var t = old.transform; t is not null && common is null; t = t.parent)
                if (enter.transform.IsChildOf(t)) common = t;
            for (var t = old.transform; t is not null && t != common; t = t.parent)
            {
                var go = t.gameObject;
                Exit(go, p);
                p.hovered.Remove(go);
            }
        }
        p.pointerEnter = enter;
        for (var t = enter.transform; t is not null && t != common; t = t.parent)
        {
            var go = t.gameObject;
            Enter(go, p);
            if (!p.hovered.Contains(go)) p.hovered.Add(go);
        }
    }

    // the handlers' lambdas live here so that the pointer they capture is only allocated for when an event is sent
    static void Exit(GameObject go, PointerEventData p) => ExecuteEvents.Execute<IPointerExitHandler>(go, x => x.OnPointerExit(p));
    static void Enter(GameObject go, PointerEventData p) => ExecuteEvents.Execute<IPointerEnterHandler>(go, x => x.OnPointerEnter(p));

    void ProcessNavigation()
    {
        var player = Input.Player(0);
        var selected = currentSelectedGameObject;
        // event data only for a press: a quiet frame allocates nothing
        BaseEventData? data = null;
        if (selected is not null && Pressed(player, submitButton))
            Submit(selected, data ??= new BaseEventData(this));
        // Read again, since the submit handler may have changed or cleared the selection; cancel
        // then goes to the new one.
        selected = currentSelectedGameObject;
        if (selected is not null && Pressed(player, cancelButton))
            Cancel(selected, data ?? new BaseEventData(this));

        var (dir, vector) = HeldMove(player);
        double now = Time.unscaledTimeAsDouble;
        // Letting go resets the held direction, so pressing the same one again moves at once.
        if (dir == MoveDirection.None) { _heldMove = MoveDirection.None; return; }
        bool send;
        // A new direction is sent at once. Held from 2.0 s with the defaults, it is sent near 2.0,
        // 2.5, 2.6 and 2.7 s, at most once per call. The 1e-6 absorbs rounding, as 0.1f widened to
        // double is slightly over 0.1.
        if (dir != _heldMove) { send = true; _nextRepeat = now + repeatDelay; }
        else if (now + 1e-6 >= _nextRepeat) { send = true; _nextRepeat = now + repeatRate; }
        else send = false;
        // Recorded even with nothing selected, so an object selected while the direction is held
        // waits for the next repeat.
        _heldMove = dir;
        selected = currentSelectedGameObject;
        if (!send || selected is null) return;
        Move(selected, new AxisEventData(this) { moveDir = dir, moveVector = vector });
    }

    static void Submit(GameObject target, BaseEventData data) => ExecuteEvents.Execute<ISubmitHandler>(target, h => h.OnSubmit(data));
    static void Cancel(GameObject target, BaseEventData data) => ExecuteEvents.Execute<ICancelHandler>(target, h => h.OnCancel(data));
    static void Move(GameObject target, AxisEventData axis) => ExecuteEvents.Execute<IMoveHandler>(target, h => h.OnMove(axis));

    static bool Pressed(InputPlayer player, string action) => action.Length > 0 && player.GetButtonDown(action);
    static bool Held(InputPlayer player, string action) => action.Length > 0 && player.GetButton(action);

    (MoveDirection, Vector2) HeldMove(InputPlayer player)
    {
        // Buttons win over the axes, and the first one held in this order wins: left together with
        // right gives Left.
        if (Held(player, moveLeftButton)) return (MoveDirection.Left, new Vector2(-1, 0));
        if (Held(player, moveRightButton)) return (MoveDirection.Right, new Vector2(1, 0));
        if (Held(player, moveUpButton)) return (MoveDirection.Up, new Vector2(0, 1));
        if (Held(player, moveDownButton)) return (MoveDirection.Down, new Vector2(0, -1));
        float h = horizontalAxis.Length > 0 ? player.GetAxis(horizontalAxis) : 0f;
        float v = verticalAxis.Length > 0 ? player.GetAxis(verticalAxis) : 0f;
        var vec = new Vector2(h, v);
        if (MathF.Abs(h) < axisThreshold && MathF.Abs(v) < axisThreshold) return (MoveDirection.None, vec);
        // The larger axis decides and a tie goes to the vertical one: (0.7, -0.6) is Right, (0.6,
        // -0.6) is Down. The vector keeps both values.
        if (MathF.Abs(h) > MathF.Abs(v)) return (h > 0 ? MoveDirection.Right : MoveDirection.Left, vec);
        return (v > 0 ? MoveDirection.Up : MoveDirection.Down, vec);
    }
}
