namespace Corvella;

/// <summary>A blur look: how strong, how many passes, how much smaller, and how long it fades in and out.</summary>
[Serializable]
public class BlurProfile
{
    public float strength = 0.6f;
    public int iterations = 4;
    public int downSample = 1;
    public float fadeDuration = 0.3f;
}
