namespace Ostrevane.UI;

/// <summary>The input manager's control mode as the menus read it: a controller (keys or pad) or the pointer.</summary>
internal static class ControlMode
{
    public static bool Gamepad => ControllerManager.Instance is { CurrentPrimaryInputMethodIsController: true };
}
