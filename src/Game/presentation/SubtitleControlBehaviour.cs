/// <summary>The text a subtitle-control clip shows.</summary>
public class SubtitleControlBehaviour : PlayableBehaviour
{
    public string text = "";
}
