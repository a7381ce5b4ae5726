/*
 * Checks that animation and particle hooks start the right audio events, by recording
 * AudioSystem.InstanceStarted rather than listening to output. The tests that record build their
 * objects first, then call Started, then act, so sounds begun during set-up stay out of the list.
 * The footstep tests get a hook mounted under the cat from CatNotify, while one test reads the
 * game's own walk clip and cat model.
 */
using Corvella.Audio;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;

namespace Game.Tests;

public class SoundHookTests : GameTest
{
    /// <summary>
    /// The returned list is live: the handler goes on adding the path of each instance that starts
    /// after this call.
    /// </summary>
    static List<string> Started()
    {
        var started = new List<string>();
        AudioSystem.InstanceStarted += i => started.Add(i.Path);
        return started;
    }

    /// <summary>
    /// The surface number indexes the three paths set here, so 2 picks Carpet and 5 lies past the
    /// end.
    /// </summary>
    static FmodAnimNotify CatNotify(int surface)
    {
        var (_, cat) = Fixture.Level();
        cat.SetCurrentSurface(surface);
        var model = new GameObject("Model");
        model.transform.SetParent(cat.transform);
        var notify = model.AddComponent<FmodAnimNotify>();
        notify.FMOD_FootStepSounds = ["event:/SFX/Player/Footsteps/Player_Footstep_Default", "event:/SFX/Player/Footsteps/Player_Footstep_Metal", "event:/SFX/Player/Footsteps/Player_Footstep_Carpet"];
        Frame();
        return notify;
    }

    [Theory]
    [InlineData(2, false, "event:/SFX/Player/Footsteps/Player_Footstep_Carpet")]
    [InlineData(0, false, "event:/SFX/Player/Footsteps/Player_Footstep_Default")]
    [InlineData(1, true, null)]
    public void A_footstep_plays_the_sound_of_the_cats_surface_unless_overridden(int surface, bool overridden, string? heard)
    {
        var notify = CatNotify(surface);
        notify.overrideAnim = overridden;
        int raised = 0;
        notify.onOverrrideAnim.AddListener(() => raised++);
        var started = Started();
        notify.PlaySound(FmodAnimNotify.FootStep);
        // An override replaces the sound rather than adding to it: nothing starts and the listener
        // runs once.
        Assert.Equal(heard is null ? [] : [heard], started);
        Assert.Equal(overridden ? 1 : 0, raised);
    }

    [Fact]
    public void A_surface_without_a_footstep_stays_silent_and_says_so_once()
    {
        var notify = CatNotify(5);
        var started = Started();
        notify.PlaySound(FmodAnimNotify.FootStep);
        notify.PlaySound(FmodAnimNotify.FootStep);
        Assert.Empty(started);
        Assert.Single(Logged, l => l.Contains("no footstep for surface 5"));
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_walk_clip_steps_through_the_cats_footstep_hook()
    {
        var walk = Resources.Load<AnimationClip>("Animation/PlayerClips/Walk")!;
        // The clip stores the method name and argument as data, so renaming PlaySound in code
        // alone drops this count to zero.
        Assert.Equal(2, walk.events.Count(e => e.functionName == nameof(FmodAnimNotify.PlaySound) && (e.parameter as string) == FmodAnimNotify.FootStep));
        var model = Resources.LoadTemplate("Templates/PlayerCatModel")!;
        var notify = model.GetComponent<FmodAnimNotify>()!;
        foreach (var path in notify.FMOD_FootStepSounds) Assert.Equal(AudioResult.Ok, AudioSystem.GetEvent(path, out _));
        Assert.Equal(6, notify.FMOD_FootStepSounds.Count);
    }

    [Fact]
    public void A_particle_loop_sounds_once_per_finished_cycle_and_waits_while_paused()
    {
        var go = new GameObject("Sparks");
        go.SetActive(false);
        var particles = go.AddComponent<ParticleSystem>();
        particles.main.duration = 2f;
        particles.main.loop = true;
        var hook = go.AddComponent<FmodParticleSystem>();
        hook.particleStartEventName = "event:/SFX/Global/Ambience/Particle_Burst";
        go.SetActive(true);
        particles.Play();
        var started = Started();
        // Playing time decides, with a cycle of 2 s: 2.5 s gives one sound, the paused second adds
        // nothing, 1.4 s more reaches 3.9 s, and the last 0.2 s passes 4 s for the second sound.
        EngineRuntime.StepSeconds(2.5f, Dt);
        Assert.Single(started);
        particles.Pause();
        EngineRuntime.StepSeconds(1f, Dt);
        particles.Play();
        EngineRuntime.StepSeconds(1.4f, Dt);
        Assert.Single(started);
        EngineRuntime.StepSeconds(0.2f, Dt);
        Assert.Equal(2, started.Count);
    }
}
