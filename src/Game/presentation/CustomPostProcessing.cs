namespace Ostrevane;

/// <summary>A full-screen pass on a camera: the image is drawn through <c>material</c>, or passes unchanged without one.</summary>
public class CustomPostProcessing : FullScreenPass
{
}
