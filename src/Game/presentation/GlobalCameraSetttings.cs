namespace Ostrevane;

/// <summary>Camera tuning asset (resource "GlobalCamerasettings").</summary>
public class GlobalCameraSetttings : DataAsset
{
    /// <summary>Factor on pointer rotation and fling speed.</summary>
    public float touchMultiplyer = 1f;
    /// <summary>Drag threshold of the collectable viewer's orbit camera, in pixels.</summary>
    public float inputAcceptMinDelta = 8f;
    public float uiHangTime = 1.5f;
    public float uiFadeTime = 1.5f;
}
