/// <summary>The text, colour, size and alignment a text-switcher clip blends in.</summary>
public class TMPTextSwitcherBehaviour : PlayableBehaviour
{
    public Color color = new(1f, 1f, 1f, 1f);
    public int fontSize = 14;
    public string text = "";
    public TextAlignment alignmentOptions = TextAlignment.Center;
}
