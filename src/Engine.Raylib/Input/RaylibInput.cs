/*
 * Feeds the engine's input from raylib through one shared source object. Install hands that object
 * to Input and registers its Poll with RaylibBackend, which runs it each frame before the engine
 * steps. Poll overwrites the state held in _latest, and Sample copies that state into a frame the
 * caller supplies. The mouse wheel is the exception: it adds up over polls and is emptied by
 * Sample, so movement survives several polls between two samples. ApplyVibration goes the other
 * way, from engine to gamepad, and keeps its own record of which slots are rumbling.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Reads the keyboard, the mouse and up to four gamepads from the window once per frame and makes that the
/// engine's default input source. Escape no longer closes the window (the game uses it). Gamepad vibration is
/// passed on where raylib can rumble.
/// </summary>
public static class RaylibInput
{
    static readonly RaylibInputSource _source = new();

    public static void Install()
    {
        Input.SetDefaultSource(_source);
        // AddPoller replaces an entry of the same name, so a second Install does not poll twice,
        // which would count each wheel movement double.
        RaylibBackend.AddPoller("input", 0, _source.Poll);
    }
}

internal sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Only keys paired here are ever written by Poll; a KeyCode missing from the table is never
    /// reported as pressed by it.
    /// </summary>
    static readonly (KeyCode key, KeyboardKey raylib)[] Keys = BuildKeys();
    /// <summary>
    /// The analogue triggers are listed as buttons too (raylib's LeftTrigger2 and RightTrigger2),
    /// besides the axis values Poll reads for them.
    /// </summary>
    static readonly (GamepadButton button, Raylib_cs.GamepadButton raylib)[] Buttons =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2), (GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (GamepadButton.Guide, Raylib_cs.GamepadButton.Middle),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb), (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown), (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    readonly InputFrame _latest = new();
    /// <summary>
    /// Whether the last ApplyVibration for the slot asked for rumble, so that a stop is sent once
    /// and not on every quiet frame.
    /// </summary>
    readonly bool[] _rumbling = new bool[InputFrame.MaxGamepads];
    /// <summary>
    /// Wheel movement since the last Sample: two polls of 1 give 2, and a Sample right after that
    /// reads 0.
    /// </summary>
    Vector2 _wheel;
    bool _exitKeyCleared;

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, KeyboardKey.KpEqual), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftCommand, KeyboardKey.LeftSuper), (KeyCode.RightCommand, KeyboardKey.RightSuper),
            (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock), (KeyCode.Numlock, KeyboardKey.NumLock),
            (KeyCode.Print, KeyboardKey.PrintScreen), (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.BackQuote, KeyboardKey.Grave),
        };
        // The four loops rely on both enums numbering these keys without gaps and in the same
        // order: i = 2 pairs C with C, and i = 25 ends at Z. A gap in either enum would shift
        // every later pair.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>Reads the window's input (after it polled its events, before the engine steps).</summary>
    public unsafe void Poll()
    {
        // Without a window there is nothing to read, and _latest keeps what it had.
        if (!Raylib.IsWindowReady()) return;
        // Done here and not in Install because raylib sets Escape as its exit key when it opens
        // the window, which would undo an earlier call.
        if (!_exitKeyCleared)
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            _exitKeyCleared = true;
        }
        foreach (var (key, rk) in Keys) _latest.keys[(int)key] = Raylib.IsKeyDown(rk);
        _latest.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        _latest.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        _latest.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        // raylib counts Y down from the top: with a Screen.height of 720, a pointer at Y 700
        // becomes 20.
        var m = Raylib.GetMousePosition();
        // flipped by the engine's screen height, as the UI is drawn, so hits line up with what is shown
        _latest.mousePosition = new Vector2(m.X, Screen.height - m.Y);
        _wheel += Raylib.GetMouseWheelMoveV();
        for (int slot = 0; slot < InputFrame.MaxGamepads; slot++)
        {
            var pad = _latest.gamepads[slot];
            if (!Raylib.IsGamepadAvailable(slot)) { pad.Clear(); continue; }
            // The name is fetched only while the pad is not yet marked connected, which saves
            // building a string each frame. A null name pointer becomes an empty string.
            if (!pad.connected)
            {
                pad.connected = true;
                pad.name = Marshal.PtrToStringUTF8((IntPtr)Raylib.GetGamepadName(slot)) ?? "";
            }
            foreach (var (b, rb) in Buttons) pad.buttons[(int)b] = Raylib.IsGamepadButtonDown(slot, rb);
            pad.axes[(int)GamepadAxis.LeftStickX] = Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.LeftX);
            // raylib reports a stick pushed up as negative; the sign is turned so that up is
            // positive, here and for the right stick.
            pad.axes[(int)GamepadAxis.LeftStickY] = -Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.LeftY);
            pad.axes[(int)GamepadAxis.RightStickX] = Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.RightX);
            pad.axes[(int)GamepadAxis.RightStickY] = -Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.RightY);
            // triggers rest at -1 and read 1 fully pressed
            pad.axes[(int)GamepadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.LeftTrigger));
            pad.axes[(int)GamepadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.RightTrigger));
        }
    }

    /// <summary>
    /// Maps -1..1 to 0..1: raw -1 gives 0, raw 0 gives 0.5 and raw 1 gives 1. The clamp catches
    /// readings slightly out of range.
    /// </summary>
    static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    public void Sample(InputFrame frame)
    {
        frame.CopyFrom(_latest);
        // Set after CopyFrom, which would otherwise overwrite it; Poll never puts the wheel into
        // _latest.
        frame.mouseWheel = _wheel;
        _wheel = Vector2.Zero;
    }

    public void ApplyVibration(int slot, float leftMotor, float rightMotor)
    {
        // The slot is checked first because it indexes _rumbling below.
        if (slot is < 0 or >= InputFrame.MaxGamepads || !Raylib.IsWindowReady()) return;
        // One motor above zero is enough to count as rumbling. When both fall to zero, the first
        // such call sends the stop and later ones send nothing.
        bool on = leftMotor > 0f || rightMotor > 0f;
        // each call rumbles for a moment, so a level is renewed every frame while it lasts
        if (on) Raylib.SetGamepadVibration(slot, leftMotor, rightMotor, 0.1f);
        else if (_rumbling[slot]) Raylib.SetGamepadVibration(slot, 0f, 0f, 0f);
        _rumbling[slot] = on;
    }
}
