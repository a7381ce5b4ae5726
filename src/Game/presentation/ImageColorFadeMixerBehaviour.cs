/// <summary>Blends the weighted clip colours over the image's own colour; the own colour comes back with the graph's end.</summary>
public class ImageColorFadeMixerBehaviour : PlayableBehaviour
{
    [NonSerialized] public Color m_DefaultColor;
    [NonSerialized] public Image? m_TrackBinding;
    [NonSerialized] public bool m_FirstFrameHappened;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Image image) return;
        m_TrackBinding = image;
        // The own colour must be read before the first write below, since afterwards the image
        // holds the blend.
        if (!m_FirstFrameHappened)
        {
            m_DefaultColor = image.color;
            m_FirstFrameHappened = true;
        }
        var sum = new Color(0f, 0f, 0f, 0f);
        float total = 0f;
        for (int i = 0; i < playable.GetInputCount(); i++)
        {
            float w = playable.GetInputWeight(i);
            if (playable.GetInput(i).GetBehaviour<ImageColorFadeBehaviour>() is not { } clip) continue;
            sum += clip.color * w;
            total += w;
        }
        // Weight not taken by clips goes to the own colour: a red clip at 0.25 over white gives
        // 0.25 red plus 0.75 white, or (1, 0.75, 0.75).
        image.color = sum + m_DefaultColor * (1f - total);
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        // Clearing the flag makes a later first frame capture the colour afresh.
        m_FirstFrameHappened = false;
        if (m_TrackBinding.Alive()) m_TrackBinding.color = m_DefaultColor;
    }
}
