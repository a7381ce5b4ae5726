namespace Ostrevane.Performance;

/// <summary>A camera's render scale and its viewport before and after scaling, kept for content; it does nothing.</summary>
public class CameraResolutionScaler : ScriptBehaviour
{
    public Camera? camera;
    public float renderScale = 1f;
    public Rect originalRect, scaledRect;
}
