namespace Mindpaw.Engine;

/// <summary>Gamepad buttons by position: South is A on an Xbox pad (B on a Nintendo pad).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start, Guide, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}
