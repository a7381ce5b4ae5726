namespace Mindpaw.Tools;

/// <summary>The game did something the checker cannot search past (it hung, a replay went differently, a scene would not load).</summary>
public sealed class CheckerException(string message) : Exception(message);
