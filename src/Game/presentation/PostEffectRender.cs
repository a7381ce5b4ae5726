namespace Ostrevane;

/// <summary>The rewind look's pass: while enabled, each camera image is drawn through <c>material</c> (unchanged without one).</summary>
public class PostEffectRender : FullScreenPass
{
}
