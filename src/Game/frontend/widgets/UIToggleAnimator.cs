namespace Ostrevane.UI;

/// <summary>Plays "ToggleOn" or "ToggleOff" on its object's animator; follows its toggle whenever enabled.</summary>
public class UIToggleAnimator : ScriptBehaviour
{
    [NonSerialized] Animator? animator;
    [NonSerialized] bool looked;

    protected override void OnEnable()
    {
        if (GetComponent<Toggle>() is { } toggle) SetValueForAnimator(toggle.isOn);
    }

    public void SetValueForAnimator(bool value)
    {
        if (!looked)
        {
            animator = GetComponent<Animator>();
            looked = true;
        }
        if (animator.Alive() && animator.runtimeAnimatorController is not null) animator.Play(value ? "ToggleOn" : "ToggleOff");
    }
}
