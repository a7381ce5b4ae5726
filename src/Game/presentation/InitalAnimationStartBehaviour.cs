/// <summary>Each time its clip starts playing: runs the level's initial-animation action.</summary>
public class InitalAnimationStartBehaviour : PlayableBehaviour
{
    [NonSerialized] public Ostrevane.ScriptableEvents.SetInitialAnimtation? initalAnim;

    public override void OnBehaviourPlay(Playable playable, FrameData info) => initalAnim?.Act();
}
