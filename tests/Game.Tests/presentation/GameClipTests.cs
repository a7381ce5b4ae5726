/*
 * Covers the game's own timeline clips: which tracks accept them, at what blend weight they act,
 * and how a cut scene's control lock outlasts its clip. The weight test sets a director's time and
 * evaluates it once without playing, while the lock test plays directors through stepped frames
 * and reads the state left behind.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

public class GameClipTests : GameTest
{
    [Fact]
    public void The_gameplay_track_takes_its_own_clips_and_no_others()
    {
        var track = new GameplayTrack();
        PlayableAsset[] accepted = [new SetGameControlsLockStateClip(), new WaitForCardUsedClip(), new WaitForPowerStateClip(), new WaitForWorldTurnClip(),
            new DisableSkipClip(), new SpawnInitialCardsClip(), new ExecuteWorldTurnClip(), new PlayTimelineDirectorClip()];
        PlayableAsset[] refused = [new ShakeObejctClip(), new TriggerAnimClip(), new Corvella.Timeline.PlayPlayerAnimationClip(), new InitalAnimationStartClip()];
        Assert.All(accepted, a => Assert.True(track.Accepts(a), a.GetType().Name));
        Assert.All(refused, a => Assert.False(track.Accepts(a), a.GetType().Name));
        Assert.True(new ShakeTrack().Accepts(new ShakeObejctClip()));
    }

    /// <summary>One clip at full weight from 0.5 s for 1 s with an ease-in of 1 s, so its weight is t − 0.5 at t seconds.</summary>
    static PlayableDirector Eased(PlayableAsset clip, TrackAsset track, GameObject? binding = null) =>
        TimelineFixture.Director([new TimelineClip { asset = clip, start = 0, duration = 2, easeIn = 1 }], binding, track);

    /// <summary>
    /// The eased clip begins at 0 and fades in over 1 s, so the director's time in seconds is also
    /// the clip's weight. At exactly 0.5 the player animation already acts, but the animator clip
    /// needs more, as at 0.55.
    /// </summary>
    [Theory]
    [InlineData(0.45, false, false)]
    [InlineData(0.5, true, false)]
    [InlineData(0.55, true, true)]
    public void A_player_animation_acts_at_half_weight_an_animator_clip_only_above_it(double weight, bool animationActs, bool animatorClipActs)
    {
        var (_, cat) = Fixture.Level();
        cat.gameObject.AddComponent<PlayerAnimator>();
        var animator = cat.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>("Animation/PlayerAnimator");
        var sleep = new Corvella.Timeline.PlayPlayerAnimationClip { template = new() { animationType = Corvella.Timeline.PlayPlayerAnimationBehaviour.EAnimationType.Sleep } };
        // No binding is given, so the player clip must find the cat by itself, whereas the
        // animator track below is bound to the cat's object.
        var a = Eased(sleep, new Corvella.Timeline.PlayerAnimationControllerTrack());
        var off = Eased(new DisableAnimatorClip(), new AnimatorControlTrack(), cat.gameObject);
        a.time = weight;
        a.Evaluate();
        Assert.Equal(animationActs, animator.GetBool("Sleep"));
        off.time = weight;
        off.Evaluate();
        Assert.Equal(animatorClipActs, !animator.enabled);
    }

    [Fact]
    public void A_cut_scene_lock_holds_the_hand_against_ordinary_unlocks_until_a_cut_scene_frees_it()
    {
        var core = Fixture.GameCore();
        var lockClip = new SetGameControlsLockStateClip { template = new() { cardController = true, interactableController = true } };
        var director = TimelineFixture.Director(lockClip, 0, 0.5);
        director.Play();
        EngineRuntime.StepSeconds(1f, Dt);
        // The 0.5 s clip is over by now, so the lock has to persist beyond it.
        Assert.True(core.Hand.Locked);
        Assert.False(core.Taps.enabled);
        // The lock clip leaves rewindAvailable unset, which turns rewinding off as well.
        Assert.False(RewindStack.timelineRewindAvailable);
        core.Game.UnlockGameControls(true, true);
        // An ordinary unlock does not override a lock set by a cut scene.
        Assert.True(core.Hand.Locked);

        // Another clip with the lock flags left false is what releases the hand and the taps.
        var free = TimelineFixture.Director(new SetGameControlsLockStateClip { template = new() { rewindAvailable = true } }, 0, 0.5);
        free.Play();
        EngineRuntime.StepSeconds(1f, Dt);
        Assert.False(core.Hand.Locked);
        Assert.True(core.Taps.enabled);
        Assert.True(RewindStack.timelineRewindAvailable);
    }
}
