namespace Mindpaw.Tools;

/// <summary>
/// A level of a replayed run: its load request (a reload, or the exit of the level before it), the act title card
/// on the way in if one came up (game seconds), and its plays; a level reached but not played has none.
/// </summary>
public sealed record ReplayedLevel(int BuildIndex, string Name, double LoadRequestedAt, double? ActCardShownAt, double ReadyAt,
    IReadOnlyList<ReplayedPlay> Plays);
