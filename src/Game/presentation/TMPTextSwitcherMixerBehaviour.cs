/// <summary>
/// Blends colour and size of the weighted clips over the text's own; the heaviest clip gives text and alignment, and
/// the own text shows again where no single clip leads. Everything comes back with the graph's end.
/// </summary>
public class TMPTextSwitcherMixerBehaviour : PlayableBehaviour
{
    [NonSerialized] public Color m_DefaultColor;
    [NonSerialized] public int m_DefaultFontSize;
    [NonSerialized] public string m_DefaultText = "";
    [NonSerialized] public TextAlignment m_defaultAlignment;
    [NonSerialized] public Text? m_TrackBinding;
    [NonSerialized] public bool m_FirstFrameHappened;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Text label) return;
        m_TrackBinding = label;
        // Taken once, before the first write below, because the blend and the final restore both
        // need the label's values as they were without clips.
        if (!m_FirstFrameHappened)
        {
            m_DefaultColor = label.color;
            m_DefaultFontSize = (int)MathF.Round(label.fontSize);
            m_DefaultText = label.text;
            m_defaultAlignment = label.alignment;
            m_FirstFrameHappened = true;
        }
        // Starts at zero in all four channels, alpha too, so that the sum holds nothing but
        // weighted clip colours.
        var colour = new Color(0f, 0f, 0f, 0f);
        float size = 0f, total = 0f, greatest = 0f;
        int active = 0;
        for (int i = 0; i < playable.GetInputCount(); i++)
        {
            float w = playable.GetInputWeight(i);
            if (playable.GetInput(i).GetBehaviour<TMPTextSwitcherBehaviour>() is not { } clip) continue;
            colour += clip.color * w;
            size += w * clip.fontSize;
            total += w;
            if (w > greatest)
            {
                label.text = clip.text;
                label.alignment = clip.alignmentOptions;
                greatest = w;
            }
            if (!Mathx.Approximately(w, 0f)) active++;
        }
        // The label's own colour fills the weight the clips leave; without inputs total is 0 and
        // it returns in full.
        label.color = colour + m_DefaultColor * (1f - total);
        // An own size of 20 under one clip of size 40 at weight 0.25 gives 10 + 0.75 * 20 = 25.
        label.fontSize = Mathx.RoundToInt(size + (1f - total) * m_DefaultFontSize);
        // Only the text falls back here; the alignment stays as the last leading clip set it until
        // the graph ends.
        if (active != 1 && 1f - total > greatest) label.text = m_DefaultText;
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        m_FirstFrameHappened = false;
        // The binding stays null until ProcessFrame has stored the defaults, so unset defaults are
        // never written to a label.
        if (!m_TrackBinding.Alive()) return;
        m_TrackBinding.color = m_DefaultColor;
        m_TrackBinding.fontSize = m_DefaultFontSize;
        m_TrackBinding.text = m_DefaultText;
        m_TrackBinding.alignment = m_defaultAlignment;
    }
}
