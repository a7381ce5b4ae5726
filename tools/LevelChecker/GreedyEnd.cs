namespace Mindpaw.Tools;

/// <summary>How the greedy player's run ended.</summary>
public enum GreedyEnd
{
    /// <summary>It reached the exit: the level is no puzzle.</summary>
    Exit,
    /// <summary>Its last play killed the cat.</summary>
    Died,
    /// <summary>The hand had no card left that the game accepts.</summary>
    NoPlay,
    /// <summary>A turn never ended.</summary>
    Stuck,
    /// <summary>It came back to a state it had been in (drags cost no card, so it could go round for ever).</summary>
    Repeats,
}
