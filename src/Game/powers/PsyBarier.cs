namespace Corvella.PsyPowers;

/// <summary>The psy block; here only the flag the level reads while a block is being destroyed.</summary>
public class PsyBarier : ScriptBehaviour
{
    /// <summary>True from the start to the end of a block's destruction.</summary>
    public static bool destroyingABlock;

    internal static void ResetStatics() => destroyingABlock = false;
}
