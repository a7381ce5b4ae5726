namespace Corvella;

/// <summary>Physical size of the screen.</summary>
public static class DevicePropertyHandler
{
    const float FallbackDpi = 150f;

    /// <summary>Screen diagonal in inches at the reported dpi; a dpi outside 25 to 1000 counts as 150.</summary>
    public static float GetDiagonalSize() => DiagonalInches(Screen.width, Screen.height, Screen.dpi);

    /// <summary>Width over height while held in portrait, else height over width.</summary>
    public static float GetAspectRatio() =>
        Screen.orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown
            ? Screen.width / (float)Screen.height
            : Screen.height / (float)Screen.width;

    internal static float DiagonalInches(int width, int height, float dpi)
    {
        if (dpi > 1000f || dpi < 25f || float.IsNaN(dpi)) dpi = FallbackDpi;
        return (float)(Math.Sqrt((double)width * width + (double)height * height) / dpi);
    }
}
