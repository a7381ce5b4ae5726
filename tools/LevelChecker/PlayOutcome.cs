namespace Mindpaw.Tools;

/// <summary>What one play did.</summary>
public enum PlayOutcome
{
    /// <summary>The hand refused the card (its move leaves the valid floor); nothing changed.</summary>
    Refused,
    /// <summary>No card of that kind is in the hand; nothing changed.</summary>
    NotInHand,
    /// <summary>The turn ended with the cat alive and the level going on.</summary>
    Continues,
    /// <summary>The cat died.</summary>
    Died,
    /// <summary>The cat reached the exit.</summary>
    Exit,
    /// <summary>The turn did not end within the session's time limit.</summary>
    Stuck,
}
