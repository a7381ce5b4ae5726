namespace Ostrevane.StandIns;

/// <summary>
/// Stand-in for the input engine's keyboard until it lands: whether Escape went down this frame.
/// The window wiring replaces <see cref="EscapeDown"/>; tests set it.
/// </summary>
public static class PauseKey
{
    public static Func<bool> EscapeDown = () => false;
}
