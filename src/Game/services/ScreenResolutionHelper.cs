/// <summary>Screen and rendering resolutions whose short side has a given size.</summary>
public static class ScreenResolutionHelper
{
    /// <summary>
    /// The present screen size scaled so its short side is <paramref name="target"/> (the long side keeps the aspect
    /// ratio, rounded); a square screen makes the width the target. Optionally applies it to the screen (keeping the
    /// full-screen flag) or as the rendering resolution of the scalable cameras.
    /// </summary>
    public static void GetScreenResolutionAtTargetRes(int target, out int calculatedWidth, out int calculatedHeight, bool setScreenResolution, bool setRenderingResolution)
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        if (h < w)
        {
            calculatedHeight = target;
            calculatedWidth = (int)Math.Round((double)w / h * target, MidpointRounding.AwayFromZero);
        }
        else
        {
            calculatedWidth = target;
            calculatedHeight = (int)Math.Round((double)h / w * target, MidpointRounding.AwayFromZero);
        }
        if (setScreenResolution) Screen.SetResolution(calculatedWidth, calculatedHeight, Screen.fullScreen);
        if (setRenderingResolution)
            ScalableBufferManager.ResizeBuffers((float)calculatedWidth / w, (float)calculatedHeight / h);
        var current = Screen.currentResolution;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "PERF :: SETTING RES TO :: {0} x {1}", current.width, current.height));
    }
}
