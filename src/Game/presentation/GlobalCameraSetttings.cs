namespace Ostrevane;

/// <summary>Camera tuning asset (resource "GlobalCamerasettings"); the game core only loads it and hands it out.</summary>
public class GlobalCameraSetttings : DataAsset
{
    /// <summary>Seconds the rotation dial stays fully shown after an update, before it fades.</summary>
    public float uiHangTime = 1.5f;
    /// <summary>Seconds the rotation dial takes to fade out.</summary>
    public float uiFadeTime = 1.5f;
}
