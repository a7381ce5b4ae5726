/// <summary>Blends the weighted clip opacities over the group's own; the own opacity comes back with the graph's end.</summary>
public class CanvasGroupAlphaMixerBehaviour : PlayableBehaviour
{
    [NonSerialized] public float m_DefaultAlpha;
    [NonSerialized] public CanvasGroup? m_TrackBinding;
    [NonSerialized] public bool m_FirstFrameHappened;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not CanvasGroup group) return;
        m_TrackBinding = group;
        // The group's own alpha must be read before the first write below; a later read would
        // return an already blended value.
        if (!m_FirstFrameHappened)
        {
            m_DefaultAlpha = group.alpha;
            m_FirstFrameHappened = true;
        }
        float alpha = 0f, total = 0f;
        for (int i = 0; i < playable.GetInputCount(); i++)
        {
            float w = playable.GetInputWeight(i);
            if (playable.GetInput(i).GetBehaviour<CanvasGroupAlphaBehaviour>() is not { } clip) continue;
            alpha += w * clip.alpha;
            total += w;
        }
        // The weight the clips leave free goes to the group's own alpha: one clip of alpha 0 at
        // weight 0.25 over a default of 1 gives 0.75.
        group.alpha = alpha + (1f - total) * m_DefaultAlpha;
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        // Clearing the flag makes a later first frame capture the alpha afresh. If no group was
        // ever processed, the binding is null and nothing is restored.
        m_FirstFrameHappened = false;
        if (m_TrackBinding.Alive()) m_TrackBinding.alpha = m_DefaultAlpha;
    }
}
