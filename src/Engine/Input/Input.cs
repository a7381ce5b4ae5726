using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Input, sampled once at the start of every frame from <see cref="source"/>: raw keys, mouse and gamepads,
/// player 0's named actions (<see cref="Player"/>), and touches. The mouse is touch 0 (Began on press, Moved or
/// Stationary while held, Ended on release). Holding Ctrl and turning the wheel stands in for a two-finger pinch:
/// touches 1 and 2 appear around the pointer and move apart as the wheel turns away from the user; while Ctrl is
/// held <see cref="mouseScrollDelta"/> reads zero. Screen points are pixels from the bottom-left.
/// </summary>
public static class Input
{
    sealed class NoInput : IInputSource { public void Sample(InputFrame frame) { } }

    enum Pinch { None, Began, Active, Ended }

    /// <summary>Distance between the two stand-in fingers when a pinch starts, and their change per wheel notch, in pixels.</summary>
    public const float PinchStartDistance = 200f, PinchPixelsPerNotch = 40f;

    static IInputSource _default = new NoInput();
    static IInputSource _source = _default;
    static InputFrame _cur = new(), _prev = new();
    internal static readonly List<Joystick> _joysticks = new();
    static readonly List<Joystick> _added = new(), _removed = new();
    static readonly Joystick?[] _bySlot = new Joystick?[InputFrame.MaxGamepads];
    static int _nextControllerId = 2;
    static readonly List<Touch> _touches = new();
    static Pinch _pinch;
    static float _pinchDist, _pinchPrevDist, _pinchPending;
    static Vector2 _pinchCenter;
    static InputMapping? _mapping;
    static InputPlayer _player0 = new(0, true);
    static readonly Dictionary<int, InputPlayer> _others = new();

    public static Controller keyboard { get; } = new(0, "Keyboard", ControllerType.Keyboard);
    public static Controller mouse { get; } = new(1, "Mouse", ControllerType.Mouse);

    /// <summary>A gamepad was plugged in (raised while input is read, after its state is current).</summary>
    public static event Action<Joystick>? controllerConnected;
    public static event Action<Joystick>? controllerDisconnected;

    /// <summary>Where input is read from. Set null to go back to the default (the window, or nothing headless).</summary>
    public static IInputSource source
    {
        get => _source;
        set => _source = value ?? _default;
    }

    /// <summary>The window backend's source; it stays the default across engine resets.</summary>
    public static void SetDefaultSource(IInputSource backend)
    {
        _default = backend ?? new NoInput();
        _source = _default;
    }

    // ---- players and actions ----------------------------------------------------------------

    /// <summary>The player's actions. Only player 0 has controllers; other ids get an idle player.</summary>
    public static InputPlayer Player(int id)
    {
        EnsureMapping();
        if (id == 0) return _player0;
        if (!_others.TryGetValue(id, out var p))
        {
            Log.Warning($"Input: there is no player {id}; only player 0 has controllers");
            _others[id] = p = new InputPlayer(id, false);
        }
        return p;
    }

    public static IReadOnlyList<InputPlayer> players => [Player(0)];

    /// <summary>The action table in use (read from content on first use).</summary>
    public static InputMapping mapping
    {
        get { EnsureMapping(); return _mapping!; }
    }

    public const string MappingFile = "Input/InputMapping.json";

    /// <summary>Replaces the action table (tests, tools); action states start released.</summary>
    public static void LoadMapping(InputMapping m)
    {
        _mapping = m ?? InputMapping.Empty;
        _player0.Rebuild(_mapping);
    }

    static (string file, InputMapping mapping)? _preloaded;

    /// <summary>
    /// Reads the action table ahead of its first use, on any thread before the engine starts (the window opens
    /// meanwhile); the first use takes it. A missing file is left for the first use to report.
    /// </summary>
    internal static void PreloadMapping()
    {
        var file = Content.SafePath(Content.ResourcesRoot, MappingFile);
        if (file is null || !File.Exists(file)) return;
        try { _preloaded = (file, InputMapping.Parse(File.ReadAllText(file), MappingFile)); }
        catch (IOException) { } // the first use reads it again and reports
    }

    static void EnsureMapping()
    {
        if (_mapping is not null) return;
        var file = Content.SafePath(Content.ResourcesRoot, MappingFile);
        if (_preloaded is { } pre)
        {
            _preloaded = null;
            if (pre.file == file)
            {
                LoadMapping(pre.mapping);
                return;
            }
        }
        InputMapping m;
        if (file is null || !File.Exists(file))
        {
            Log.Error($"Input: {Path.Combine("Resources", MappingFile)} not found under {Content.Root}; no actions are mapped");
            m = InputMapping.Empty;
        }
        else
        {
            try { m = InputMapping.Parse(File.ReadAllText(file), MappingFile); }
            catch (IOException e) { Log.Error($"Input: {MappingFile} could not be read ({e.Message}); no actions are mapped"); m = InputMapping.Empty; }
        }
        LoadMapping(m);
    }

    // ---- raw keys and mouse -----------------------------------------------------------------

    public static bool GetKey(KeyCode key) => key != KeyCode.None && _cur.keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => key != KeyCode.None && _cur.keys[(int)key] && !_prev.keys[(int)key];
    public static bool GetKeyUp(KeyCode key) => key != KeyCode.None && !_cur.keys[(int)key] && _prev.keys[(int)key];

    /// <summary>Any key or mouse button held.</summary>
    public static bool anyKey => AnyKeyHeld() || _cur.mouseButtons.Any(b => b);
    public static bool anyKeyDown => AnyKeyPressed() || Enumerable.Range(0, InputFrame.MouseButtonCount).Any(GetMouseButtonDown);

    internal static bool AnyKeyHeld() => _cur.keys.Any(k => k);

    internal static bool AnyKeyPressed()
    {
        for (int i = 1; i < _cur.keys.Length; i++)
            if (_cur.keys[i] && !_prev.keys[i]) return true;
        return false;
    }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => button is >= 0 and < InputFrame.MouseButtonCount && _cur.mouseButtons[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < InputFrame.MouseButtonCount && _cur.mouseButtons[button] && !_prev.mouseButtons[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < InputFrame.MouseButtonCount && !_cur.mouseButtons[button] && _prev.mouseButtons[button];

    /// <summary>Pixels from the bottom-left of the window (z is 0).</summary>
    public static Vector3 mousePosition => new(_cur.mousePosition, 0f);
    public static Vector2 mousePositionDelta => _cur.mousePosition - _prev.mousePosition;
    /// <summary>Wheel notches this frame (zero while Ctrl is held: the wheel pinches then).</summary>
    public static Vector2 mouseScrollDelta => CtrlHeld ? Vector2.Zero : _cur.mouseWheel;
    public static bool mousePresent => true;

    static bool CtrlHeld => _cur.keys[(int)KeyCode.LeftControl] || _cur.keys[(int)KeyCode.RightControl];

    internal static float MouseElementValue(InputMapping.MouseElement e) => e switch
    {
        InputMapping.MouseElement.LeftButton => _cur.mouseButtons[0] ? 1f : 0f,
        InputMapping.MouseElement.RightButton => _cur.mouseButtons[1] ? 1f : 0f,
        InputMapping.MouseElement.MiddleButton => _cur.mouseButtons[2] ? 1f : 0f,
        InputMapping.MouseElement.WheelX => mouseScrollDelta.X,
        InputMapping.MouseElement.WheelY => mouseScrollDelta.Y,
        InputMapping.MouseElement.MoveX => mousePositionDelta.X,
        InputMapping.MouseElement.MoveY => mousePositionDelta.Y,
        _ => 0f,
    };

    // ---- touches ----------------------------------------------------------------------------

    /// <summary>The mouse acts as a touch, so touch is always available.</summary>
    public static bool touchSupported => true;
    public static bool multiTouchEnabled => true;
    public static int touchCount => _touches.Count;
    public static Touch[] touches => _touches.ToArray();

    public static Touch GetTouch(int index)
    {
        if (index >= 0 && index < _touches.Count) return _touches[index];
        Log.Warning($"Input.GetTouch({index}): only {_touches.Count} touches this frame");
        return new Touch(-1, Vector2.Zero, Vector2.Zero, TouchPhase.Canceled);
    }

    // ---- controllers ------------------------------------------------------------------------

    public static IReadOnlyList<Joystick> joysticks => _joysticks;
    public static int joystickCount => _joysticks.Count;
    /// <summary>The device that last gave input: keyboard, mouse or a gamepad (null before any input).</summary>
    public static Controller? lastActiveController { get; private set; }
    public static Joystick? lastActiveJoystick { get; private set; }

    internal static float ApplyDeadZone(float v)
    {
        float dz = _mapping?.deadZone ?? 0.2f;
        float a = MathF.Abs(v);
        if (a <= dz) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - dz) / (1f - dz));
    }

    // ---- the frame --------------------------------------------------------------------------

    internal static void Sample()
    {
        EnsureMapping();
        (_prev, _cur) = (_cur, _prev);
        _cur.CopyFrom(_prev);
        _cur.mouseWheel = Vector2.Zero;
        try { _source.Sample(_cur); }
        catch (Exception e) { Log.Exception(e, $"input source {_source.GetType().Name}"); }
        Sanitize(_cur);

        var added = _added;
        var removed = _removed;
        added.Clear();
        removed.Clear();
        for (int slot = 0; slot < InputFrame.MaxGamepads; slot++)
        {
            var pad = _cur.gamepads[slot];
            var j = _bySlot[slot];
            if (pad.connected && j is null)
            {
                j = new Joystick(_nextControllerId++, slot, pad.name.Length > 0 ? pad.name : $"Gamepad {slot + 1}");
                _bySlot[slot] = j;
                _joysticks.Add(j);
                added.Add(j);
            }
            else if (!pad.connected && j is not null)
            {
                j._connected = false;
                j.StopVibration();
                _bySlot[slot] = null;
                _joysticks.Remove(j);
                removed.Add(j);
                if (lastActiveController == j) lastActiveController = null;
                if (lastActiveJoystick == j) lastActiveJoystick = null;
                continue;
            }
            j?.Update(pad);
        }

        UpdateTouches();
        UpdateLastActive();
        _player0.Update(Time.unscaledTimeAsDouble, _mapping!);

        foreach (var j in removed) Raise(controllerDisconnected, j, "controllerDisconnected");
        foreach (var j in added) Raise(controllerConnected, j, "controllerConnected");
        foreach (var j in _joysticks)
        {
            try { _source.ApplyVibration(j.slot, j.GetVibration(0), j.GetVibration(1)); }
            catch (Exception e) { Log.Exception(e, "gamepad vibration"); }
        }
    }

    static void Raise(Action<Joystick>? handlers, Joystick j, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<Joystick>>())
        {
            try { h(j); }
            catch (Exception e) { World.Fault(e, $"Input.{what} listener"); }
        }
    }

    static void Sanitize(InputFrame f)
    {
        if (!float.IsFinite(f.mousePosition.X) || !float.IsFinite(f.mousePosition.Y)) f.mousePosition = _prev.mousePosition;
        if (!float.IsFinite(f.mouseWheel.X) || !float.IsFinite(f.mouseWheel.Y)) f.mouseWheel = Vector2.Zero;
        f.keys[0] = false;
        foreach (var p in f.gamepads)
            for (int i = 0; i < p.axes.Length; i++)
                p.axes[i] = float.IsFinite(p.axes[i]) ? Math.Clamp(p.axes[i], -1f, 1f) : 0f;
    }

    static void UpdateTouches()
    {
        _touches.Clear();
        Vector2 pos = _cur.mousePosition, delta = pos - _prev.mousePosition;
        bool held = _cur.mouseButtons[0], was = _prev.mouseButtons[0];
        if (held && !was) _touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
        else if (held) _touches.Add(new Touch(0, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (was) _touches.Add(new Touch(0, pos, delta, TouchPhase.Ended));

        float wheel = _cur.mouseWheel.Y;
        TouchPhase phase;
        switch (_pinch)
        {
            case Pinch.Ended:
                _pinch = Pinch.None;
                goto case Pinch.None;
            case Pinch.None:
                if (!CtrlHeld || wheel == 0f) return;
                // the game skips a touch's first frame, so this notch is applied on the next one
                _pinch = Pinch.Began;
                _pinchCenter = pos;
                _pinchDist = _pinchPrevDist = PinchStartDistance;
                _pinchPending = wheel;
                phase = TouchPhase.Began;
                break;
            default:
                _pinchPrevDist = _pinchDist;
                if (!CtrlHeld) { _pinch = Pinch.Ended; phase = TouchPhase.Ended; break; }
                _pinch = Pinch.Active;
                float w = _pinchPending + wheel;
                _pinchPending = 0f;
                _pinchDist = Math.Clamp(_pinchDist + w * PinchPixelsPerNotch, 20f, 4000f);
                phase = _pinchDist != _pinchPrevDist ? TouchPhase.Moved : TouchPhase.Stationary;
                break;
        }
        float half = _pinchDist / 2f, move = (_pinchDist - _pinchPrevDist) / 2f;
        _touches.Add(new Touch(1, _pinchCenter - new Vector2(half, 0), new Vector2(-move, 0), phase));
        _touches.Add(new Touch(2, _pinchCenter + new Vector2(half, 0), new Vector2(move, 0), phase));
    }

    static void UpdateLastActive()
    {
        if (_cur.mouseButtons.Any(b => b) || _cur.mousePosition != _prev.mousePosition || _cur.mouseWheel != Vector2.Zero)
            lastActiveController = mouse;
        if (AnyKeyHeld()) lastActiveController = keyboard;
        foreach (var j in _joysticks)
        {
            bool active = j.GetAnyButton();
            for (int a = 0; !active && a < InputFrame.Pad.AxisCount; a++) active = j.GetAxis((GamepadAxis)a) != 0f;
            if (!active) continue;
            lastActiveController = j;
            lastActiveJoystick = j;
        }
    }

    internal static void Reset()
    {
        _cur.Clear();
        _prev.Clear();
        _joysticks.Clear();
        Array.Clear(_bySlot);
        _touches.Clear();
        _pinch = Pinch.None;
        _pinchPending = 0;
        _mapping = null;
        _player0 = new InputPlayer(0, true);
        _others.Clear();
        lastActiveController = null;
        lastActiveJoystick = null;
        controllerConnected = null;
        controllerDisconnected = null;
        _source = _default;
    }
}
