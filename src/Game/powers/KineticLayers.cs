namespace Corvella.PsyPowers.Kinetic;

/// <summary>The layers whose colliders stop a kinetic object on its path.</summary>
public static class KineticLayers
{
    /// <summary>Walls, doors and other fixed scenery that stops a dragged object.</summary>
    public const int Obstacle = 17;
    /// <summary>Other kinetic objects.</summary>
    public const int KineticBody = 18;
    /// <summary>A standing psy block.</summary>
    public const int PsyBlock = 20;
    /// <summary>Robots and their bodies.</summary>
    public const int Robot = 26;
    /// <summary>Closed gates and barriers that open during play.</summary>
    public const int Gate = 27;

    public const int Mask = (1 << Obstacle) | (1 << KineticBody) | (1 << PsyBlock) | (1 << Robot) | (1 << Gate);
}
