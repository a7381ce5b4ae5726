namespace Ostrevane;

/// <summary>Camera tuning asset (resource "GlobalCamerasettings").</summary>
public class GlobalCameraSetttings : DataAsset
{
    /// <summary>Factor on pointer rotation and fling speed.</summary>
    public float touchMultiplyer = 1f;
    /// <summary>Drag threshold of the collectable viewer's orbit camera, in pixels.</summary>
    public float inputAcceptMinDelta = 8f;
    /// <summary>Seconds the rotation dial stays fully shown after an update, before it fades.</summary>
    public float uiHangTime = 1.5f;
    /// <summary>Seconds the rotation dial takes to fade out.</summary>
    public float uiFadeTime = 1.5f;
}
