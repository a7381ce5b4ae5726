/*
 * Checks how particle systems emit, age, stop and draw, by stepping time and counting particles.
 * Make builds each system with a fixed seed, and Frame from the base class advances the engine by
 * sixtieths of a second, so 30 frames are half a second. Simulate moves a system to a given time
 * without frames and leaves it paused. Expected counts follow from rate, lifetime and burst times,
 * with a small margin where a frame edge can shift them.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class RenderingParticleTests : EngineTest
{
    static ParticleSystem Make(Action<ParticleSystem> setup, bool playOnAwake = true, Transform? parent = null)
    {
        var go = new GameObject("ps");
        if (parent is not null) go.transform.SetParent(parent, false);
        // The object stays inactive while it is set up, so the system wakes only at the end, with
        // its settings and playOnAwake in place.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // Set before the callback, so a test can still choose another seed.
        ps.randomSeed = 42;
        ps.main.playOnAwake = playOnAwake;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void RateOverTimeSettlesAtRateTimesLifetime()
    {
        // After half a second 30 per second have made about 15. After two seconds births and
        // deaths balance at 30 x 1 s = 30. The duration of 1 s has passed by then, but the system
        // loops and goes on emitting.
        var ps = Make(p => { p.main.startLifetime = 1f; p.emission.rateOverTime = 30f; p.main.duration = 1f; });
        Frame(30);
        Assert.InRange(ps.particleCount, 14, 16);
        Frame(90);
        Assert.InRange(ps.particleCount, 29, 31);
        Assert.True(ps.isEmitting);
    }

    [Fact]
    public void BurstEmitsAtItsTimeThenTheSystemStopsOnceItsParticlesDie()
    {
        var ps = Make(p =>
        {
            p.main.duration = 1f;
            p.main.loop = false;
            p.main.startLifetime = 0.5f;
            p.emission.rateOverTime = 0f;
            // The first burst makes 20 at 0.25 s. The second makes 5 at 0.5 s and 5 more at 0.6 s,
            // so 30 are alive at 0.683 s.
            p.emission.bursts = [new ParticleSystem.Burst(0.25f, 20), new ParticleSystem.Burst(0.5f, 5) { cycleCount = 2, repeatInterval = 0.1f }];
        });
        Frame(14); // 0.233 s
        Assert.Equal(0, ps.particleCount);
        Frame(2); // 0.267 s
        Assert.Equal(20, ps.particleCount);
        Frame(25); // 0.683 s: both bursts, the second twice
        Assert.Equal(30, ps.particleCount);
        // The first 20 die at 0.25 + 0.5 = 0.75 s, which leaves the 10 of the second burst.
        Frame(6); // 0.783 s: the first burst has died
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying);
        // This is frame 81, or 1.35 s. The last particles were born at 0.6 s and died at 1.1 s,
        // after the duration had ended, and only then may the system count as stopped.
        Frame(34); // past the duration and every lifetime
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void LoopingRepeatsBurstsEveryCycle()
    {
        var ps = Make(p =>
        {
            p.main.duration = 0.5f;
            p.main.startLifetime = 5f;
            p.emission.rateOverTime = 0f;
            p.emission.bursts = [new ParticleSystem.Burst(0f, 4)];
        });
        // The lifetime of 5 s keeps every particle alive, so three cycles of 4 give 12.
        Frame(61); // about 1 s: cycles starting at 0, 0.5 and 1.0
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void SimulateWithASeedGivesTheSameParticlesEveryTime()
    {
        var ps = Make(p =>
        {
            p.main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 4f);
            p.main.gravityModifier = 1f;
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.emission.rateOverTime = 40f;
        }, playOnAwake: false);
        ps.Simulate(0.75f);
        var first = ps.Particles.ToArray();
        Assert.True(ps.isPaused);
        // Simulate starts again from the seed and does not continue, or this call would reach 1.5
        // s and give other particles.
        ps.Simulate(0.75f);
        Assert.Equal(first, ps.Particles.ToArray());
        // Another seed changes where the particles are, but not how many there are, since the rate
        // is fixed.
        ps.randomSeed = 43;
        ps.Simulate(0.75f);
        Assert.Equal(first.Length, ps.particleCount);
        Assert.NotEqual(first.Select(p => p.position), ps.Particles.ToArray().Select(p => p.position));
        // paused: frames leave it where it was
        Frame(5);
        Assert.Equal(first.Length, ps.particleCount);
    }

    [Fact]
    public void StopKeepsOrClearsLiveParticlesAndPlayReachesChildren()
    {
        // Neither system plays by itself, so only the parent's Play can have started the child.
        var parent = Make(p => { p.emission.rateOverTime = 60f; p.main.startLifetime = 1f; }, playOnAwake: false);
        var child = Make(p => { p.emission.rateOverTime = 60f; p.main.startLifetime = 1f; }, playOnAwake: false, parent: parent.transform);
        parent.Play();
        Frame(30);
        Assert.True(child.particleCount > 0);

        parent.Stop();
        int left = parent.particleCount;
        Assert.False(parent.isEmitting);
        // Without the clear option a stopped system no longer emits, but it counts as playing
        // while old particles are alive.
        Assert.True(parent.isPlaying);
        // The oldest particles are now about 1.17 s old, past their lifetime of 1 s, so the count
        // must have dropped.
        Frame(40);
        Assert.True(parent.particleCount < left, "stopped systems make no new particles and the old ones die");

        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.particleCount);
        Assert.Equal(0, child.particleCount);
        Assert.True(parent.isStopped && child.isStopped);
    }

    [Fact]
    public void EmitIsCappedByMaxParticlesAndClearEmpties()
    {
        var ps = Make(p => { p.emission.rateOverTime = 0f; p.main.maxParticles = 25; }, playOnAwake: false);
        ps.Emit(40);
        Assert.Equal(25, ps.particleCount);
        // Emit alone sets the system playing, although Play was never called.
        Assert.True(ps.isPlaying);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void WorldSpaceParticlesStayWhereTheyWereBorn()
    {
        var ps = Make(p =>
        {
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.main.startSpeed = 0f;
            p.shape.enabled = false;
            p.emission.rateOverTime = 0f;
        }, playOnAwake: false);
        // With no shape and no speed, the particle is born exactly at the system's position.
        // Moving the system back afterwards must not take the particle along.
        ps.transform.position = new Vector3(5, 0, 0);
        ps.Emit(1);
        ps.transform.position = Vector3.Zero;
        Frame(3);
        Assert.Equal(new Vector3(5, 0, 0), ps.Particles[0].position);
    }

    [Fact]
    public void ColourAndSizeFollowTheParticleAge()
    {
        var ps = Make(p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSize = 2f;
            p.emission.rateOverTime = 0f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new Gradient(new Gradient.Key(0, Color.white), new Gradient.Key(1, new Color(1, 1, 1, 0)));
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = AnimationCurve.Linear(0, 1, 1, 0);
        }, playOnAwake: false);
        ps.Emit(1);
        // Half of the 1 s lifetime: alpha has gone from 1 to 0.5, and the size is 2 x 0.5 = 1. The
        // margins allow for one frame more or less.
        Frame(30);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 0.02f);
        Assert.Equal(0.5f, ps.ColorOf(p).a, 0.02f);
        Assert.Equal(1f, ps.SizeOf(p), 0.05f);
    }

    [Fact]
    public void DeactivatingTheObjectStopsAndClears()
    {
        var ps = Make(p => p.emission.rateOverTime = 60f);
        Frame(10);
        Assert.True(ps.particleCount > 0);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.DoesNotContain(ps, RenderRegistry.ParticleSystems);
        // Make leaves playOnAwake on here, so activating the object starts the system again.
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
    }
}
