namespace Mindpaw.Engine;

/// <summary>Gamepad axes. Sticks are -1..1 with up and right positive; triggers are 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger,
}
