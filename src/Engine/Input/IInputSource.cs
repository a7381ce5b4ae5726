namespace Mindpaw.Engine;

/// <summary>
/// Where input comes from: the window backend, a script, or a test. <see cref="Sample"/> is called once per
/// frame at the start of the frame and fills in the whole state (it starts as the previous frame's state).
/// </summary>
public interface IInputSource
{
    void Sample(InputFrame frame);

    /// <summary>Motor levels (0-1) of a connected gamepad, sent every frame. Sources that cannot rumble ignore it.</summary>
    void ApplyVibration(int slot, float leftMotor, float rightMotor) { }
}
