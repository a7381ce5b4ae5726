namespace Mindpaw.Tools;

/// <summary>How hard the checker looks.</summary>
public sealed record CheckOptions
{
    /// <summary>The budget the level tests give every level: plays the search may make (refused ones and replays included; the stored solutions and the greedy player come on top).</summary>
    public const int DefaultPlayBudget = 800;

    /// <summary>Plays the search may make before it gives up; <see cref="int.MaxValue"/> searches the whole tree.</summary>
    public int PlayBudget { get; init; } = DefaultPlayBudget;
    /// <summary>Seconds per engine frame.</summary>
    public float FrameStep { get; init; } = LevelSession.DefaultFrameStep;
    /// <summary>Skips the search for the shortest solution (stored solutions and the greedy player only).</summary>
    public bool SkipSearch { get; init; }
}
