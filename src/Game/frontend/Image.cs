namespace Ostrevane.StandIns;

/// <summary>Stand-in for the UI engine's image: sprite, override sprite, colour and fill.</summary>
public class Image : Behaviour
{
    public Sprite? sprite;
    public Sprite? overrideSprite;
    public Color color = Color.white;
    public float fillAmount = 1f;
}
