/// <summary>Shows the text of the heaviest clip; the text's own shows again where no single clip leads, and with the graph's end.</summary>
public class SubtitleControlMixerBehaviour : PlayableBehaviour
{
    [NonSerialized] public string m_DefaultText = "";
    [NonSerialized] public Text? m_TrackBinding;
    [NonSerialized] public bool m_FirstFrameHappened;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Text label) return;
        m_TrackBinding = label;
        // The label's own text must be read before any clip overwrites it, and only once, or a
        // clip's text would become the default.
        if (!m_FirstFrameHappened)
        {
            m_DefaultText = label.text;
            m_FirstFrameHappened = true;
        }
        int inputs = playable.GetInputCount();
        if (inputs == 0)
        {
            label.text = m_DefaultText;
            return;
        }
        float total = 0f, greatest = 0f;
        int active = 0;
        for (int i = 0; i < inputs; i++)
        {
            float w = playable.GetInputWeight(i);
            if (playable.GetInput(i).GetBehaviour<SubtitleControlBehaviour>() is not { } clip) continue;
            total += w;
            // The strict comparison keeps the earlier clip on a tie and lets no clip of zero
            // weight write its text.
            if (w > greatest)
            {
                label.text = clip.text;
                greatest = w;
            }
            if (!Mathx.Approximately(w, 0f)) active++;
        }
        // A lone weighted clip keeps its text even at weight 0.1.
        if (active == 1) return;
        // With weights 0.3 and 0.2 the unclaimed 0.5 beats 0.3, so the default returns; with 0.5
        // and 0.4 only 0.1 is left and the heavier clip stays.
        if (greatest < 1f - total) label.text = m_DefaultText;
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        m_FirstFrameHappened = false;
        if (m_TrackBinding.Alive()) m_TrackBinding.text = m_DefaultText;
    }
}
