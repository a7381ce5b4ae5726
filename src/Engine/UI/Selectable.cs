/*
 * Turns pointer, selection and move events into one visual state and finds the neighbour a move
 * should go to. The event handlers only set flags; currentSelectionState ranks those flags when
 * read, and UISystem.Frame calls UpdateTransition after the events to tint the graphic. Enabling
 * adds a control to a shared static list and disabling removes it. FindSelectable searches that
 * list, so a disabled control can't be found by direction. Subclasses steer navigation by
 * overriding the four directional finders, which OnMove calls.
 */
using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// A control the player can select with the pointer or by navigating with a gamepad or keys. Subclass it and
/// override the hooks (call the base to keep the selection states). The target graphic is tinted by state.
/// A selectable inside a canvas group that is not interactable is inert.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    /// <summary>
    /// Order matters on a tie: FindSelectable needs a strictly better score, so the control enabled
    /// earlier wins.
    /// </summary>
    static readonly List<Selectable> _all = new();

    [Serialized("interactable")] bool _interactable = true;
    public Navigation navigation = new();
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = new();
    public Graphic? targetGraphic;
    [NonSerialized] bool _pointerInside, _pointerDown, _hasSelection;

    /// <summary>Every enabled selectable, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> allSelectablesArray => _all;
    public static int allSelectableCount => _all.Count;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The flag is already false here, so code run by the deselection sees the control as
            // not interactable.
            if (!value && EventSystem.current is { } es && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
        }
    }

    /// <summary>Interactable itself and not inside a canvas group that forbids it.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.InteractableAt(_gameObject?.transform);

    /// <summary>
    /// The first match wins, so a selected control under the pointer reports Selected, not
    /// Highlighted, and a held one that stops being interactable reports Disabled.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _hasSelection ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>
    /// Ignores selection, so this can be true while currentSelectionState is Selected.
    /// </summary>
    protected bool IsHighlighted() => _pointerInside && !_pointerDown && IsInteractable();
    protected bool IsPressed() => _pointerDown && IsInteractable();

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        // A request made while the event system is already changing its selection is dropped, not
        // queued.
        if (EventSystem.current is not { } es || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnSelect(BaseEventData eventData) => _hasSelection = true;
    public virtual void OnDeselect(BaseEventData eventData) => _hasSelection = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && navigation.mode != Navigation.Mode.None && EventSystem.current is { } es)
            es.SetSelectedGameObject(gameObject, eventData);
        // Set even when not interactable; the state getters test IsInteractable as well, so the
        // press stays hidden until the control becomes interactable.
        _pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Interactability is not checked, so a control switched off while held still loses its
        // pressed flag on release.
        if (eventData.button == PointerEventData.InputButton.Left) _pointerDown = false;
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }
    public virtual void OnSubmit(BaseEventData eventData) { }

    public virtual void OnMove(AxisEventData eventData)
    {
        var target = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // FindSelectable already skips inactive controls, but an explicit link comes back
        // unfiltered and needs this test.
        if (target is not null && target.IsActive()) eventData.selectedObject = target.gameObject;
    }

    public virtual Selectable? FindSelectableOnLeft() => Find(navigation.selectOnLeft, Navigation.Mode.Horizontal, new Vector3(-1, 0, 0));
    public virtual Selectable? FindSelectableOnRight() => Find(navigation.selectOnRight, Navigation.Mode.Horizontal, new Vector3(1, 0, 0));
    public virtual Selectable? FindSelectableOnUp() => Find(navigation.selectOnUp, Navigation.Mode.Vertical, new Vector3(0, 1, 0));
    public virtual Selectable? FindSelectableOnDown() => Find(navigation.selectOnDown, Navigation.Mode.Vertical, new Vector3(0, -1, 0));

    /// <summary>
    /// Explicit mode uses the link alone and does not fall back to a search when it is empty. With
    /// mode Horizontal, left and right search while up and down pass Vertical and get null.
    /// </summary>
    Selectable? Find(Selectable? link, Navigation.Mode axisMode, Vector3 dir)
    {
        var mode = navigation.mode;
        if (mode == Navigation.Mode.Explicit) return link.OrNull();
        if (mode == Navigation.Mode.Automatic || mode == axisMode) return FindSelectable(dir);
        return null;
    }

    /// <summary>
    /// The selectable best placed in a world (screen) direction from this one's edge: ahead of it, scored by
    /// distance along the direction over squared distance, so near and straight ahead wins.
    /// </summary>
    public Selectable? FindSelectable(Vector3 dir)
    {
        dir = dir.Normalized();
        var rt = rectTransform;
        var r = rt.rect;
        // The edge point is computed in local space, so the world direction is first turned by the
        // inverse rotation; otherwise a rotated control would start from the wrong side.
        var localDir = Vector3.Transform(dir, Quaternion.Inverse(transform.rotation));
        var from = transform.TransformPoint(new Vector3(EdgePoint(r, new Vector2(localDir.X, localDir.Y)), 0));
        float best = 0f;
        Selectable? found = null;
        foreach (var s in _all)
        {
            if (s == this || !s.IsInteractable() || s.navigation.mode == Navigation.Mode.None || !s.isActiveAndEnabled) continue;
            var sr = s.rectTransform.rect;
            var center = s.transform.TransformPoint(new Vector3(sr.center, 0));
            var v = center - from;
            // Depth is dropped so that only the offset on the screen plane affects the score.
            v.Z = 0;
            float dot = Vector3.Dot(dir, v);
            // Rejects what lies behind or exactly sideways, and also a zero offset, which would
            // divide by zero below.
            if (dot <= 0f) continue;
            // A centre 100 straight ahead scores 100/10000 = 0.01; one 100 ahead and 100 aside
            // scores 100/20000 = 0.005 and loses.
            float score = dot / v.LengthSquared();
            if (score > best) { best = score; found = s; }
        }
        return found;
    }

    /// <summary>
    /// Dividing by the larger component pushes the direction out to the rectangle's border. For
    /// (0.6, 0.3) it becomes (1, 0.5), which in a 100 by 40 rectangle is 50 right and 10 up from
    /// the centre. A zero direction would divide by zero, so it yields the centre.
    /// </summary>
    static Vector2 EdgePoint(Rect r, Vector2 dir)
    {
        if (dir == Vector2.Zero) return r.center;
        dir /= MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return r.center + new Vector2(r.width * dir.X * 0.5f, r.height * dir.Y * 0.5f);
    }

    /// <summary>Tints the target graphic for the current state (the UI pass calls it every frame).</summary>
    internal void UpdateTransition()
    {
        if (targetGraphic.OrNull() is not { } g) return;
        // White leaves the colour unchanged; writing it here clears an old tint when the
        // transition is switched off at run time.
        if (transition != Transition.ColorTint) { g._tint = Color.white; return; }
        var c = currentSelectionState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        g._tint = c * colors.colorMultiplier;
    }

    internal override void EngineAwake()
    {
        // A graphic assigned beforehand is kept; the object's own is only a default.
        targetGraphic ??= GetComponent<Graphic>();
    }

    internal override void EngineEnable()
    {
        // EngineDisable removes one entry, so a duplicate would leave a disabled control in the
        // list.
        if (!_all.Contains(this)) _all.Add(this);
    }

    internal override void EngineDisable()
    {
        _all.Remove(this);
        // Without this, a control disabled under the pointer could come back looking pressed or
        // highlighted.
        _pointerInside = _pointerDown = false;
        // UpdateTransition runs only for listed controls, so the last tint must be cleared here.
        if (targetGraphic.OrNull() is { } g) g._tint = Color.white;
    }

    internal static void ResetAll() => _all.Clear();
}
