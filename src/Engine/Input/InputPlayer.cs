using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// A player's named actions, read from the mapping each frame: buttons (down, up, held, long press, double press),
/// axes with their positive and negative buttons, and the player's controllers. Player 0 owns the keyboard, the
/// mouse and every gamepad. Asking for an action the mapping does not have logs once and reads as released / 0.
/// </summary>
public sealed class InputPlayer
{
    /// <summary>One side of an action seen as a button.</summary>
    sealed class Pole
    {
        public bool held, prevHeld, longDone, longDown, releasedLong, doubleDown, lastWasDouble;
        public double downAt = double.NegativeInfinity;

        public void Step(bool now, double t, InputMapping m, float longPress)
        {
            prevHeld = held;
            held = now;
            longDown = doubleDown = releasedLong = false;
            if (held && !prevHeld)
            {
                doubleDown = !lastWasDouble && t - downAt <= m.doublePressSeconds + 1e-6;
                lastWasDouble = doubleDown;
                downAt = t;
                longDone = false;
            }
            if (held && !longDone && t - downAt + 1e-6 >= longPress) longDone = longDown = true;
            if (!held && prevHeld) releasedLong = longDone;
        }

        public void Clear()
        {
            held = prevHeld = longDone = longDown = releasedLong = doubleDown = lastWasDouble = false;
            downAt = double.NegativeInfinity;
        }
    }

    sealed class ActionState(InputMapping.ActionDef def)
    {
        public readonly InputMapping.ActionDef Def = def;
        public float value;
        public readonly Pole pos = new(), neg = new();
    }

    readonly Dictionary<string, ActionState> _states = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    readonly bool _live;

    internal InputPlayer(int id, bool live)
    {
        this.id = id;
        _live = live;
    }

    public int id { get; }

    internal void Rebuild(InputMapping mapping)
    {
        _states.Clear();
        _warned.Clear();
        foreach (var def in mapping.Actions.Values) _states[def.Name] = new ActionState(def);
    }

    internal void Update(double now, InputMapping mapping)
    {
        if (!_live) return;
        foreach (var s in _states.Values)
        {
            s.value = Evaluate(s.Def);
            float longPress = s.Def.LongPressSeconds ?? mapping.longPressSeconds;
            s.pos.Step(s.value >= mapping.buttonThreshold, now, mapping, longPress);
            s.neg.Step(s.Def.Type == InputMapping.ActionType.Axis && s.value <= -mapping.buttonThreshold, now, mapping, longPress);
        }
    }

    internal void ClearStates()
    {
        foreach (var s in _states.Values) { s.value = 0; s.pos.Clear(); s.neg.Clear(); }
    }

    /// <summary>
    /// Keys and buttons of one device add up (so opposite keys cancel); the strongest of those sums and of the
    /// analogue elements is the action's value.
    /// </summary>
    static float Evaluate(InputMapping.ActionDef def)
    {
        float best = 0f, keys = 0f, mouseButtons = 0f;
        var joysticks = Input._joysticks;
        Span<float> padButtons = stackalloc float[joysticks.Count];
        foreach (var b in def.Bindings)
        {
            float sign = b.negative ? -1f : 1f;
            switch (b.device)
            {
                case InputMapping.Device.Keyboard:
                    if (Input.GetKey((KeyCode)b.element)) keys += sign;
                    break;
                case InputMapping.Device.Mouse:
                    float mv = Input.MouseElementValue((InputMapping.MouseElement)b.element) * sign;
                    if (b.isAxis) Take(ref best, mv); else mouseButtons += mv;
                    break;
                case InputMapping.Device.Gamepad:
                    for (int i = 0; i < joysticks.Count; i++)
                    {
                        if (b.isAxis) Take(ref best, joysticks[i].GetAxis((GamepadAxis)b.element) * sign);
                        else if (joysticks[i].GetButton((GamepadButton)b.element)) padButtons[i] += sign;
                    }
                    break;
            }
        }
        Take(ref best, Math.Clamp(keys, -1f, 1f));
        Take(ref best, Math.Clamp(mouseButtons, -1f, 1f));
        foreach (var p in padButtons) Take(ref best, Math.Clamp(p, -1f, 1f));
        return def.Type == InputMapping.ActionType.Axis ? best : MathF.Max(0f, best);
    }

    static void Take(ref float best, float v)
    {
        if (MathF.Abs(v) > MathF.Abs(best)) best = v;
    }

    ActionState? Find(string action)
    {
        if (!_live) return null;
        if (_states.TryGetValue(action, out var s)) return s;
        if (_warned.Add(action)) Log.Warning($"Input: the mapping has no action '{action}'; it reads as released");
        return null;
    }

    public bool GetButton(string action) => Find(action)?.pos.held ?? false;
    public bool GetButtonDown(string action) => Find(action) is { } s && s.pos.held && !s.pos.prevHeld;
    public bool GetButtonUp(string action) => Find(action) is { } s && !s.pos.held && s.pos.prevHeld;
    /// <summary>Held for at least the mapping's long-press time.</summary>
    public bool GetButtonLongPress(string action) => Find(action) is { } s && s.pos.held && s.pos.longDone;
    /// <summary>The frame the hold reaches the long-press time.</summary>
    public bool GetButtonLongPressDown(string action) => Find(action)?.pos.longDown ?? false;
    /// <summary>Released after a long press.</summary>
    public bool GetButtonLongPressUp(string action) => Find(action)?.pos.releasedLong ?? false;
    /// <summary>Pressed a second time within the mapping's double-press time (a third press starts over).</summary>
    public bool GetButtonDoublePressDown(string action) => Find(action)?.pos.doubleDown ?? false;

    public bool GetNegativeButton(string action) => Find(action)?.neg.held ?? false;
    public bool GetNegativeButtonDown(string action) => Find(action) is { } s && s.neg.held && !s.neg.prevHeld;
    public bool GetNegativeButtonUp(string action) => Find(action) is { } s && !s.neg.held && s.neg.prevHeld;

    /// <summary>-1..1 for axes (mouse elements may exceed it), 0..1 for buttons.</summary>
    public float GetAxis(string action) => Find(action)?.value ?? 0f;
    public float GetAxisRaw(string action) => GetAxis(action);
    public Vector2 GetAxis2D(string xAction, string yAction) => new(GetAxis(xAction), GetAxis(yAction));

    /// <summary>Any button action (axes do not count).</summary>
    public bool GetAnyButton() => AnyButton(held: true, prevHeld: null);
    public bool GetAnyButtonDown() => AnyButton(held: true, prevHeld: false);
    public bool GetAnyButtonUp() => AnyButton(held: false, prevHeld: true);

    // a loop rather than LINQ: asked every frame, and LINQ would box the dictionary's enumerator
    bool AnyButton(bool held, bool? prevHeld)
    {
        foreach (var s in _states.Values)
            if (s.Def.Type == InputMapping.ActionType.Button && s.pos.held == held && (prevHeld is not { } p || s.pos.prevHeld == p)) return true;
        return false;
    }

    public IReadOnlyList<Joystick> joysticks => _live ? Input._joysticks : [];
    public int joystickCount => joysticks.Count;
    public bool hasKeyboard => _live;
    public bool hasMouse => _live;

    /// <summary>The device that last gave input (null before any).</summary>
    public Controller? GetLastActiveController() => _live ? Input.lastActiveController : null;

    /// <summary>The gamepad that last gave input, or null.</summary>
    public Joystick? GetLastActiveJoystick() => _live ? Input.lastActiveJoystick : null;

    public void StopVibration()
    {
        foreach (var j in joysticks) j.StopVibration();
    }
}
