/// <summary>The mixer of the initial-animation track: it walks its inputs and changes nothing.</summary>
public class InitalAnimationStartMixerBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not GameObject) return;
        for (int i = 0; i < playable.GetInputCount(); i++) _ = playable.GetInputWeight(i);
    }
}
