/*
 * Holds a number and shows it through the anchors of the fill and handle rectangles. Pointer
 * presses and drags become a fraction of the track, then a value; moves along the slider's axis
 * add or subtract a step. Both end in Set, which clamps, stores, redraws and then notifies. Moves
 * that the slider does not use go to the base class as navigation. EngineEnable brings the
 * serialized value into range without raising the event.
 */
using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers optional), set by pressing or
/// dragging along it, or by left/right (up/down when vertical) moves while selected: one step is 1 with whole
/// numbers, else a tenth of the range. <see cref="onValueChanged"/> is raised only when the value changes.
/// The fill and handle rectangles are stretched and moved to show the value.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    [Serialized("direction")] Direction _direction = Direction.LeftToRight;
    [Serialized("minValue")] float _minValue;
    [Serialized("maxValue")] float _maxValue = 1f;
    [Serialized("wholeNumbers")] bool _wholeNumbers;
    [Serialized("value")] float _value;
    public EngineEvent<float> onValueChanged = new();

    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Set may leave the value alone while its place on the track shifts, hence the extra
    /// UpdateVisuals: with 5 in 0..10, lowering the minimum to -10 moves it from 0.5 to 0.75.
    /// </summary>
    public float minValue { get => _minValue; set { if (_minValue == value) return; _minValue = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { if (_maxValue == value) return; _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { if (_wholeNumbers == value) return; _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float value
    {
        get => _wholeNumbers ? Mathx.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathx.Approximately(_minValue, _maxValue) ? 0f : Mathx.InverseLerp(_minValue, _maxValue, value);
        // With whole numbers the fraction snaps: on 0..3, setting 0.4 gives 1.2, stored as 1, and
        // reads back as about 0.33.
        set => this.value = Mathx.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    bool Horizontal => _direction is Direction.LeftToRight or Direction.RightToLeft;
    bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;
    float StepSize => _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;

    float Clamp(float input)
    {
        // NaN never equals itself, so if stored it would defeat the equality test in Set and raise
        // the event on each call.
        if (!float.IsFinite(input)) input = _minValue;
        // Ordering the limits lets minValue be larger than maxValue.
        float v = Mathx.Clamp(input, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        return _wholeNumbers ? Mathx.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // Compares after clamping, so setting 15 on a slider already at its maximum of 10 raises
        // nothing.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        // Comes last so that listeners see the new value and visuals; a listener that sets the
        // same value again stops at the test above.
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Stretches the fill to the value and puts the handle on it.</summary>
    internal void UpdateVisuals()
    {
        if (_gameObject is null) return;
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect.OrNull() is { } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Only one end of the fill moves. At 0.3 it spans 0 to 0.3, or 0.7 to 1 when reversed.
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            if (fill.anchorMin != min) fill.anchorMin = min;
            if (fill.anchorMax != max) fill.anchorMax = max;
        }
        if (handleRect.OrNull() is { } handle)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Equal anchors on the slider's axis pin the handle to a point, while the other axis
            // still spans the whole parent.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            if (handle.anchorMin != min) handle.anchorMin = min;
            if (handle.anchorMax != max) handle.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Returns before the base call, so a press that is refused neither selects the slider nor
        // marks it as pressed.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        DragTo(eventData.position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) DragTo(eventData.position);
    }

    void DragTo(Vector2 screen)
    {
        // Anchors are fractions of the parent rectangle, so the pointer is measured in the
        // handle's parent, or else the fill's, to land where the handle is drawn.
        var area = (handleRect.OrNull()?.ParentRectTransform ?? fillRect.OrNull()?.ParentRectTransform ?? rectTransform);
        var local = area.transform.InverseTransformPoint(new Vector3(screen, area.transform.position.Z));
        var r = area.rect;
        // With xMin -100 and width 200, a local X of 50 gives 150/200 = 0.75, which becomes 0.25
        // when reversed. The size test avoids dividing by zero.
        float t = Horizontal ? (r.width > 0 ? (local.X - r.xMin) / r.width : 0f) : (r.height > 0 ? (local.Y - r.yMin) / r.height : 0f);
        // A drag can leave the track; the value then stays at the nearer end.
        t = Mathx.Clamp01(t);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnMove(AxisEventData eventData)
    {
        bool along = Horizontal ? eventData.moveDir is MoveDirection.Left or MoveDirection.Right : eventData.moveDir is MoveDirection.Up or MoveDirection.Down;
        var next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // A neighbour along the axis takes precedence over stepping, as with an explicit link. In
        // Automatic mode the finders below return null on this axis, so the move changes the
        // value.
        if (!along || next is not null || !IsActive() || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        bool increase = eventData.moveDir is MoveDirection.Right or MoveDirection.Up;
        // Keeps moves in step with the picture: on a RightToLeft slider from 0 to 1 at 0.5, Left
        // gives 0.6.
        if (Reversed) increase = !increase;
        Set(value + (increase ? StepSize : -StepSize), true);
    }

    /// <summary>Along its own axis an automatic slider keeps the selection: the moves change the value.</summary>
    public override Selectable? FindSelectableOnLeft() => Horizontal && navigation.mode == Navigation.Mode.Automatic ? null : base.FindSelectableOnLeft();
    public override Selectable? FindSelectableOnRight() => Horizontal && navigation.mode == Navigation.Mode.Automatic ? null : base.FindSelectableOnRight();
    public override Selectable? FindSelectableOnUp() => !Horizontal && navigation.mode == Navigation.Mode.Automatic ? null : base.FindSelectableOnUp();
    public override Selectable? FindSelectableOnDown() => !Horizontal && navigation.mode == Navigation.Mode.Automatic ? null : base.FindSelectableOnDown();

    internal override void EngineEnable()
    {
        base.EngineEnable();
        // Assigned directly rather than through Set, so loading an out-of-range value notifies
        // nobody; the redraw then has to be explicit.
        _value = Clamp(_value);
        UpdateVisuals();
    }
}
