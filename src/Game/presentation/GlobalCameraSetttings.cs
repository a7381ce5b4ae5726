namespace Ostrevane;

/// <summary>Camera tuning asset (resource "GlobalCamerasettings"); the game core only loads it and hands it out.</summary>
public class GlobalCameraSetttings : DataAsset
{
}
