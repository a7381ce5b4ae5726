namespace Ostrevane;

/// <summary>Sets a trigger of a state machine when it wakes.</summary>
public class TriggerAnimationOnAwakeBehaviour : ScriptBehaviour
{
    public string animString = "";
    public Animator? animator;

    protected override void Awake()
    {
        if (animator.Alive() && animString.Length > 0) animator.SetTrigger(animString);
    }
}
