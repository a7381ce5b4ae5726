using System.Numerics;

namespace Mindpaw.Tools;

/// <summary>
/// One play of a replayed solution as a script needs it: when the hand opened for it and when the game took it
/// (game seconds), how many steps right choose its card from no selection, where the card shows in the window,
/// and for a choice card the spans of game time in which it shows the side the play wants.
/// </summary>
public sealed record ReplayedPlay(string Label, double ReadyAt, double ConfirmedAt, int Steps, Vector2 ScreenPoint,
    IReadOnlyList<(double from, double until)> SideWindows)
{
    public bool IsChoice => SideWindows.Count > 0;
}
