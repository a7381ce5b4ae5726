namespace Ostrevane;

/// <summary>The cat's animation facade; here only the controller reset a rewind asks for.</summary>
public class PlayerAnimator : ScriptBehaviour
{
    /// <summary>How often the controller was reset.</summary>
    public int ResetCount { get; private set; }

    public void ResetController() => ResetCount++;
}
