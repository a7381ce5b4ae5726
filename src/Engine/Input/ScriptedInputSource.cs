using System.Globalization;
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Input from code or from a script file. Tests call the device methods between frames; a script holds timed
/// events, applied at the first frame whose time since the first sample reaches them. That clock runs with the
/// game's: a stalled frame counts for no more than the engine's longest step (<see cref="Time.maximumDeltaTime"/>),
/// so after a stall the script waits as the game does instead of rushing its due events at a game that fell behind,
/// and an event timed against the game clock (a choice card's side) still meets it. Script lines
/// ("#" starts a comment; times are seconds; names as in <see cref="KeyCode"/>, <see cref="GamepadButton"/>,
/// <see cref="GamepadAxis"/>; mouse buttons Left, Right, Middle; pixels from the bottom-left):
/// <code>
/// 0.5  key down Space        0.6  key up Space       0.7  key tap Return
/// 1.0  mouse move 640 360    1.1  mouse down Left    1.2  mouse up Left    1.3  mouse click Left
/// 1.4  mouse wheel 1 [x]
/// 2.0  pad connect 0 [name]  2.1  pad down 0 South   2.2  pad up 0 South   2.3  pad tap 0 Start
/// 2.4  pad axis 0 LeftStickX 0.8                     3.0  pad disconnect 0
/// </code>
/// A tap or click holds for exactly one frame. A slow frame never merges two changes of one key or button: an event
/// for a key, mouse button or pad button that this frame already changed (or released from a tap) waits, with every
/// event after it, for the next frame, so each scripted press is seen. Bad lines are logged and skipped.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly InputFrame _state = new();
    readonly List<(double time, Action<ScriptedInputSource> apply, int control)> _events = new();
    readonly List<(int control, Action release)> _releaseAfterFrame = new(), _releaseNow = new();
    // the keys and buttons a frame has changed so far
    readonly HashSet<int> _changed = new();
    Vector2 _wheel;
    bool _started;

    /// <summary>Seconds since the first sample, each frame's counted up to the engine's longest step (the script's clock).</summary>
    public double time { get; private set; }
    public bool finished => _events.Count == 0;
    /// <summary>Last motor levels sent for each gamepad slot.</summary>
    public (float left, float right)[] vibration { get; } = new (float, float)[InputFrame.MaxGamepads];

    public void Sample(InputFrame frame)
    {
        // taps seen by the last frame end now
        _changed.Clear();
        foreach (var (control, release) in _releaseNow)
        {
            release();
            _changed.Add(control);
        }
        _releaseNow.Clear();
        if (_started) time += Math.Min(Time.unscaledDeltaTime, Time.maximumDeltaTime);
        _started = true;
        int i = 0;
        for (; i < _events.Count && _events[i].time <= time + 1e-4; i++)
        {
            int control = _events[i].control;
            if (control != NoControl && !_changed.Add(control)) break;
            _events[i].apply(this);
        }
        _events.RemoveRange(0, i);
        frame.CopyFrom(_state);
        frame.mouseWheel = _wheel;
        _wheel = Vector2.Zero;
        _releaseNow.AddRange(_releaseAfterFrame);
        _releaseAfterFrame.Clear();
    }

    public void ApplyVibration(int slot, float leftMotor, float rightMotor) => vibration[slot] = (leftMotor, rightMotor);

    // ---- devices ---------------------------------------------------------------------------

    public void KeyDown(KeyCode key) => _state.SetKey(key, true);
    public void KeyUp(KeyCode key) => _state.SetKey(key, false);
    /// <summary>Held for the next frame only.</summary>
    public void KeyTap(KeyCode key)
    {
        KeyDown(key);
        _releaseAfterFrame.Add((KeyControl(key), () => KeyUp(key)));
    }

    public void MouseMove(float x, float y) => _state.mousePosition = new Vector2(x, y);
    public void MouseDown(int button = 0) => SetMouse(button, true);
    public void MouseUp(int button = 0) => SetMouse(button, false);
    public void MouseClick(int button = 0)
    {
        MouseDown(button);
        _releaseAfterFrame.Add((MouseControl(button), () => MouseUp(button)));
    }
    public void Wheel(float y, float x = 0f) => _wheel += new Vector2(x, y);

    void SetMouse(int button, bool held)
    {
        if (button is >= 0 and < InputFrame.MouseButtonCount) _state.mouseButtons[button] = held;
    }

    public void ConnectPad(int slot, string name = "")
    {
        var p = Pad(slot);
        if (p is null) return;
        p.connected = true;
        p.name = name;
    }

    public void DisconnectPad(int slot) => Pad(slot)?.Clear();
    public void PadDown(int slot, GamepadButton b) { if (Pad(slot) is { } p) p.buttons[(int)b] = true; }
    public void PadUp(int slot, GamepadButton b) { if (Pad(slot) is { } p) p.buttons[(int)b] = false; }
    public void PadTap(int slot, GamepadButton b)
    {
        PadDown(slot, b);
        _releaseAfterFrame.Add((PadControl(slot, b), () => PadUp(slot, b)));
    }
    public void PadAxis(int slot, GamepadAxis a, float value) { if (Pad(slot) is { } p) p.axes[(int)a] = value; }

    InputFrame.Pad? Pad(int slot)
    {
        if (slot is >= 0 and < InputFrame.MaxGamepads) return _state.gamepads[slot];
        Log.Warning($"Scripted input: no gamepad slot {slot} (0-{InputFrame.MaxGamepads - 1})");
        return null;
    }

    // ---- scripts ---------------------------------------------------------------------------

    /// <summary>Runs <paramref name="apply"/> at the first frame at or after <paramref name="seconds"/>.</summary>
    public void At(double seconds, Action<ScriptedInputSource> apply) => At(seconds, apply, NoControl);

    void At(double seconds, Action<ScriptedInputSource> apply, int control)
    {
        int i = _events.FindLastIndex(e => e.time <= seconds) + 1;
        _events.Insert(i, (seconds, apply, control));
    }

    // one number per key, mouse button and pad button, for the one-change-per-frame rule
    const int NoControl = -1;
    static int KeyControl(KeyCode key) => 1 << 24 | (int)key;
    static int MouseControl(int button) => 2 << 24 | button;
    static int PadControl(int slot, GamepadButton b) => 3 << 24 | slot << 16 | (int)b;

    /// <summary>Reads a script file; a missing or unreadable file is logged and gives an empty script.</summary>
    public static ScriptedInputSource FromFile(string path)
    {
        var s = new ScriptedInputSource();
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Input script {path} could not be read ({e.Message}); no scripted input");
            return s;
        }
        s.Load(text, Path.GetFileName(path));
        return s;
    }

    /// <summary>Adds the events of a script; returns how many lines were skipped.</summary>
    public int Load(string script, string name = "input script")
    {
        int bad = 0, n = 0;
        foreach (var raw in script.Split('\n'))
        {
            n++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string? error = ParseLine(words, out double t, out var apply, out int control);
            if (error is not null)
            {
                bad++;
                Log.Warning($"{name} line {n}: {error}; skipped");
                continue;
            }
            At(t, apply!, control);
        }
        return bad;
    }

    static string? ParseLine(string[] w, out double t, out Action<ScriptedInputSource>? apply, out int control)
    {
        apply = null;
        control = NoControl;
        if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out t) || t < 0 || !double.IsFinite(t))
            return $"'{w[0]}' is not a time in seconds";
        if (w.Length < 3) return "expected: time device action [arguments]";
        string dev = w[1].ToLowerInvariant(), act = w[2].ToLowerInvariant();
        switch (dev)
        {
            case "key":
            {
                if (w.Length != 4 || !InputMapping.TryName<KeyCode>(w[3], out var k) || k == KeyCode.None) return $"unknown key in '{string.Join(' ', w)}'";
                apply = act switch { "down" => s => s.KeyDown(k), "up" => s => s.KeyUp(k), "tap" => s => s.KeyTap(k), _ => null };
                control = KeyControl(k);
                return apply is null ? $"key action '{w[2]}' is not down, up or tap" : null;
            }
            case "mouse":
                switch (act)
                {
                    case "move":
                        if (w.Length != 5 || !Num(w[3], out float x) || !Num(w[4], out float y)) return "expected: mouse move X Y";
                        apply = s => s.MouseMove(x, y);
                        return null;
                    case "wheel":
                        if (w.Length is < 4 or > 5 || !Num(w[3], out float dy)) return "expected: mouse wheel Y [X]";
                        float dx = 0;
                        if (w.Length == 5 && !Num(w[4], out dx)) return "expected: mouse wheel Y [X]";
                        apply = s => s.Wheel(dy, dx);
                        return null;
                    case "down": case "up": case "click":
                        int b = w.Length == 4 ? w[3].ToLowerInvariant() switch { "left" => 0, "right" => 1, "middle" => 2, _ => -1 } : -1;
                        if (b < 0) return "expected a mouse button: Left, Right or Middle";
                        apply = act == "down" ? s => s.MouseDown(b) : act == "up" ? s => s.MouseUp(b) : s => s.MouseClick(b);
                        control = MouseControl(b);
                        return null;
                    default: return $"mouse action '{w[2]}' is not move, down, up, click or wheel";
                }
            case "pad":
            {
                if (w.Length < 4 || !int.TryParse(w[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot) || slot is < 0 or >= InputFrame.MaxGamepads)
                    return $"expected a gamepad slot 0-{InputFrame.MaxGamepads - 1}";
                switch (act)
                {
                    case "connect":
                        string padName = string.Join(' ', w.Skip(4));
                        apply = s => s.ConnectPad(slot, padName);
                        return null;
                    case "disconnect":
                        apply = s => s.DisconnectPad(slot);
                        return null;
                    case "down": case "up": case "tap":
                        if (w.Length != 5 || !InputMapping.TryName<GamepadButton>(w[4], out var pb)) return "expected a gamepad button name";
                        apply = act == "down" ? s => s.PadDown(slot, pb) : act == "up" ? s => s.PadUp(slot, pb) : s => s.PadTap(slot, pb);
                        control = PadControl(slot, pb);
                        return null;
                    case "axis":
                        if (w.Length != 6 || !InputMapping.TryName<GamepadAxis>(w[4], out var ax) || !Num(w[5], out float v)) return "expected: pad axis SLOT AXIS VALUE";
                        apply = s => s.PadAxis(slot, ax, v);
                        return null;
                    default: return $"pad action '{w[2]}' is not connect, disconnect, down, up, tap or axis";
                }
            }
            default: return $"device '{w[1]}' is not key, mouse or pad";
        }
    }

    static bool Num(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
