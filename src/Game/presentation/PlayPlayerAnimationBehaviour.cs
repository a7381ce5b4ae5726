/*
 * Lets a cut-scene clip trigger one animation action on the cat. ProcessFrame waits for enough
 * weight and a usable animator, then calls Play a single time. Play maps the authored type to a
 * PlayerAnimator call, or to the ragdoll switch found under the cat.
 */
namespace Corvella.Timeline;

/// <summary>Once the clip weighs at least one half: plays (or stops) one of the cat's animations while the game runs.</summary>
public class PlayPlayerAnimationBehaviour : PlayableBehaviour
{
    public enum EAnimationType { Walk = 0, Limp = 1, Run = 2, Die = 3, Interact = 4, LieDown = 5, GetUp = 6, Sleep = 7, Ragdoll = 8, Float = 9, Pickup = 10, Fall = 11 }

    public EAnimationType animationType;
    public int subAnimationIndex;
    public bool startAnimation = true;
    [NonSerialized] public bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight < 0.5f) return;
        // Returning before eventFired is set means a missing cat or animator is tried again on the
        // next processed frame, not lost.
        if (Player.Instance is not { } cat || cat.PlayerAnimator is not { animator: not null } anim) return;
        eventFired = true;
        Play(cat, anim);
    }

    void Play(Player cat, PlayerAnimator anim)
    {
        // Only Walk, Limp, Run and Sleep read startAnimation; the other types do the same whether
        // it is true or false.
        switch (animationType)
        {
            case EAnimationType.Walk: if (startAnimation) anim.StartWalkAnimation(); else anim.StopWalkAnimation(); break;
            case EAnimationType.Limp: if (startAnimation) anim.SetLimping(); else anim.ResetLimping(); break;
            case EAnimationType.Run: if (startAnimation) anim.StartRun(); else anim.StopRun(false); break;
            // Die is accepted but does nothing, which keeps it out of the error in default.
            case EAnimationType.Die: break;
            // subAnimationIndex matters only here and is cast without a range check, so it must
            // match an EInteractType value.
            case EAnimationType.Interact: anim.Interact((PlayerAnimator.EInteractType)subAnimationIndex); break;
            case EAnimationType.LieDown: anim.LieDown(); break;
            case EAnimationType.GetUp: anim.GetUp(); break;
            case EAnimationType.Sleep: if (startAnimation) anim.StartSleeping(); else anim.StopSleeping(); break;
            case EAnimationType.Ragdoll: cat.GetComponentInChildren<Corvella.GamePlay.PlayerRagDollSwitch>()?.ActivateRagDoll(); break;
            case EAnimationType.Float: anim.StartFloating(); break;
            case EAnimationType.Pickup: anim.StartPickup(); break;
            case EAnimationType.Fall: anim.FallDownHole(); break;
            default: Log.Error($"PlayPlayerAnimationBehaviour: animation type {(int)animationType} is out of range"); break;
        }
    }
}
