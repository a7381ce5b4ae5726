/*
 * Holds two snapshots of one gamepad slot, the current frame's and the one before, and answers
 * button and axis queries from them. Update moves the pair on by one frame; the Down and Up
 * queries compare the two, so they hold for a single update. Motor levels are stored separately
 * and stay until they are set again or stopped.
 */
namespace Mindpaw.Engine;

/// <summary>
/// A connected gamepad. Keeps two vibration motor levels (0 left/low, 1 right/high); the levels are kept and
/// reported to the input source every frame even where the hardware cannot rumble.
/// </summary>
public sealed class Joystick : Controller
{
    public const int MotorCount = 2;
    readonly float[] _motors = new float[MotorCount];
    internal readonly int slot;
    internal bool _connected = true;
    internal InputFrame.Pad _state = new(), _prev = new();

    internal Joystick(int id, int slot, string name) : base(id, name, ControllerType.Joystick) { this.slot = slot; }

    public override bool isConnected => _connected;
    public bool supportsVibration => true;
    public int vibrationMotorCount => MotorCount;

    /// <summary>
    /// An index out of range reads as 0 without a log line, while SetVibration warns about it.
    /// </summary>
    public float GetVibration(int motorIndex) => motorIndex is >= 0 and < MotorCount ? _motors[motorIndex] : 0f;

    public void SetVibration(int motorIndex, float motorLevel)
    {
        if (motorIndex is < 0 or >= MotorCount) { Log.Warning($"{name}: no vibration motor {motorIndex}"); return; }
        // NaN is turned into 0 before clamping, so it cannot be stored as a level.
        _motors[motorIndex] = Mathx.Clamp01(float.IsNaN(motorLevel) ? 0f : motorLevel);
    }

    public void SetVibration(float leftMotor, float rightMotor)
    {
        SetVibration(0, leftMotor);
        SetVibration(1, rightMotor);
    }

    public void StopVibration() => Array.Clear(_motors);

    public bool GetButton(GamepadButton b) => _state.buttons[(int)b];
    public bool GetButtonDown(GamepadButton b) => _state.buttons[(int)b] && !_prev.buttons[(int)b];
    public bool GetButtonUp(GamepadButton b) => !_state.buttons[(int)b] && _prev.buttons[(int)b];
    /// <summary>The axis with the mapping's dead zone applied.</summary>
    public float GetAxis(GamepadAxis a) => Input.ApplyDeadZone(_state.axes[(int)a]);
    public float GetAxisRaw(GamepadAxis a) => _state.axes[(int)a];

    public override bool GetAnyButton() => _state.buttons.Any(b => b);

    public override bool GetAnyButtonDown()
    {
        for (int i = 0; i < _state.buttons.Length; i++)
            if (_state.buttons[i] && !_prev.buttons[i]) return true;
        return false;
    }

    /// <summary>
    /// Meant to run once per frame: a second call with the same input would make both snapshots
    /// equal and lose that frame's presses and releases.
    /// </summary>
    internal void Update(InputFrame.Pad now)
    {
        (_prev, _state) = (_state, _prev);
        // After the swap _state holds the oldest snapshot, which is overwritten here. Copying
        // keeps the pad independent of the caller's frame and allocates nothing.
        _state.CopyFrom(now);
    }
}
