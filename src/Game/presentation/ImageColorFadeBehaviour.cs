/// <summary>The colour an image-colour clip blends in.</summary>
public class ImageColorFadeBehaviour : PlayableBehaviour
{
    public Color color = Color.white;
}
