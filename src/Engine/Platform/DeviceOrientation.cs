namespace Mindpaw.Engine;

/// <summary>How the device is held. A desktop window reports none of these; it has no physical orientation.</summary>
public enum DeviceOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    FaceUp = 5,
    FaceDown = 6,
}
