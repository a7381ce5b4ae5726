namespace Corvella.PsyPowers.Kinetic;

/// <summary>Where one drag step left an object on its path.</summary>
public struct KOPathStatus
{
    /// <summary>The object has reached the path's auto-lock point.</summary>
    public bool autoLock;
    /// <summary>Travelled fraction of the authored path, 0 to 1.</summary>
    public float percentageComplete;
    /// <summary>Same as <see cref="autoLock"/>.</summary>
    public bool pathComplete;
    /// <summary>The path is shortened at either end.</summary>
    public bool pathWasClamped;
}
