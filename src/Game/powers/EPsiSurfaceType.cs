namespace Corvella.PsyPowers;

/// <summary>The surface under a psy block's landing spot; picks its landing sound.</summary>
public enum EPsiSurfaceType
{
    Default = 0,
    Water = 1,
    Lava = 2,
    Switch = 3,
}
