namespace Mindpaw.Tools;

/// <summary>One stored solution played from the level's start.</summary>
public sealed record StoredSolutionResult(IReadOnlyList<CardPlay> Plays, bool ReachesExit, string Detail);
