using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// The raw state of every device at one moment, as an input source reports it: keys and buttons held,
/// axis values, the mouse position (pixels from the bottom-left) and the wheel movement since the last frame.
/// </summary>
public sealed class InputFrame
{
    public const int MaxGamepads = 4;
    public const int MouseButtonCount = 3;
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    public readonly bool[] keys = new bool[KeyCount];
    /// <summary>Left, right, middle.</summary>
    public readonly bool[] mouseButtons = new bool[MouseButtonCount];
    public Vector2 mousePosition;
    /// <summary>Wheel notches this frame; y positive is away from the user.</summary>
    public Vector2 mouseWheel;
    public readonly Pad[] gamepads = [new(), new(), new(), new()];

    /// <summary>One gamepad slot.</summary>
    public sealed class Pad
    {
        public static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
        public static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

        public bool connected;
        public string name = "";
        public readonly bool[] buttons = new bool[ButtonCount];
        public readonly float[] axes = new float[AxisCount];

        public void CopyFrom(Pad other)
        {
            connected = other.connected;
            name = other.name;
            Array.Copy(other.buttons, buttons, buttons.Length);
            Array.Copy(other.axes, axes, axes.Length);
        }

        public void Clear()
        {
            connected = false;
            name = "";
            Array.Clear(buttons);
            Array.Clear(axes);
        }
    }

    public bool GetKey(KeyCode k) => keys[(int)k];
    public void SetKey(KeyCode k, bool held) => keys[(int)k] = held;

    public void CopyFrom(InputFrame other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.mouseButtons, mouseButtons, mouseButtons.Length);
        mousePosition = other.mousePosition;
        mouseWheel = other.mouseWheel;
        for (int i = 0; i < MaxGamepads; i++) gamepads[i].CopyFrom(other.gamepads[i]);
    }

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        mousePosition = Vector2.Zero;
        mouseWheel = Vector2.Zero;
        foreach (var p in gamepads) p.Clear();
    }
}
