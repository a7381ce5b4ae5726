using CV;

namespace Ostrevane;

/// <summary>Tiles the background image's material for the screen: 16 by 9, and its pattern to the aspect ratio in lowest terms.</summary>
public class BackgroundScaler : ScriptBehaviour
{
    public const string PatternProperty = "_node_3125";

    [NonSerialized] public Material? backGroundMat;

    protected override void Start()
    {
        backGroundMat = GetComponent<Image>().OrNull()?.material;
        if (backGroundMat is null) return;
        backGroundMat.mainTextureScale = new Vector2(16f, 9f);
        if (OrientationController.CurrentOrientation == SimpleOrientation.Portrait)
        {
            backGroundMat.SetTextureScale(PatternProperty, new Vector2(9f, 16f));
            return;
        }
        if (AspectInLowestTerms(SplashScreenController.WIDTH, SplashScreenController.HEIGHT) is { } ratio)
            backGroundMat.SetTextureScale(PatternProperty, ratio);
    }

    /// <summary>(W / g, H / g) for the greatest common divisor g; null when g is 1, either quotient is below 2, or a side is not positive.</summary>
    public static Vector2? AspectInLowestTerms(int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        int a = width, b = height;
        while (a != b)
        {
            if (a > b) a -= b;
            else b -= a;
        }
        int w = width / a, h = height / a;
        if (a == 1 || w < 2 || h < 2) return null;
        return new Vector2(w, h);
    }
}
