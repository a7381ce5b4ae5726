/*
 * Drives particles from birth to death in a packed array. Play, Stop, Pause and Simulate only set
 * flags and clocks, for one system or its children too; the work happens in Advance, called by
 * StepAll each frame or by Simulate in a loop. Advance ages and moves the living first, then
 * EmitOver walks the cycle and calls Spawn for the rate and, through BurstsIn, for bursts. Every
 * random choice draws from one generator that Restart reseeds, so adding, dropping or reordering
 * draws changes what a given seed produces.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// A small particle system, simulated by the engine after LateUpdate. Particles are born from the shape
/// (local +Z is the cone's axis), at a rate over time and in bursts, and move with their start speed and gravity.
/// The same random seed and the same steps give the same particles.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();
    public bool useAutoRandomSeed = true;
    [Serialized("randomSeed")] uint _randomSeed;

    [NonSerialized] Particle[] _particles = new Particle[16];
    /// <summary>
    /// Live particles fill slots 0 to _count - 1; what lies beyond is stale, so setting this to 0
    /// is enough to clear them.
    /// </summary>
    [NonSerialized] int _count;
    /// <summary>
    /// _emitCarry is the fraction of a particle still owed by the rate, kept between steps.
    /// </summary>
    [NonSerialized] float _time, _delayLeft, _emitCarry;
    /// <summary>
    /// _emitting and _paused are each set only while _playing is set. Playing without emitting
    /// means the last particles are running out.
    /// </summary>
    [NonSerialized] bool _playing, _emitting, _paused;
    /// <summary>
    /// Emit can run before any Restart; it then draws from this fixed seed.
    /// </summary>
    [NonSerialized] Random _rng = new(0);
    /// <summary>
    /// Shared by all systems and incremented per restart, so systems started in the same instant
    /// still get different seeds.
    /// </summary>
    static int _autoSeeds = Environment.TickCount;

    /// <summary>Seed of the next play or simulation from the start (used when <see cref="useAutoRandomSeed"/> is off).</summary>
    public uint randomSeed
    {
        get => _randomSeed;
        // Takes effect at the next Restart; the running generator is left alone.
        set { _randomSeed = value; useAutoRandomSeed = false; }
    }

    /// <summary>Playing: emitting, or stopped emitting with particles still alive.</summary>
    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && !_paused && _emitting;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && !_paused;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time { get => _time; set => _time = Math.Max(0f, value); }
    /// <summary>
    /// Seconds of emission since the last restart, across cycles. The start delay is not counted,
    /// and it stands still once emission ends.
    /// </summary>
    public float totalTime { get; private set; }

    internal override void EngineEnable()
    {
        RenderRegistry.Add(this);
        if (main.playOnAwake) Play(false);
    }

    internal override void EngineDisable()
    {
        RenderRegistry.Remove(this);
        // Clears the playing and paused flags as well, so a later enable with playOnAwake begins
        // from the start instead of resuming.
        Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    IEnumerable<ParticleSystem> Systems(bool withChildren) => withChildren ? GetComponentsInChildren<ParticleSystem>() : [this];

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren)) ps.PlayOne();
    }

    /// <summary>
    /// A paused system resumes where it was and an emitting one is left alone. One that is stopped
    /// or only running out restarts its clock and begins emitting.
    /// </summary>
    void PlayOne()
    {
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        Restart();
        _playing = _emitting = true;
    }

    /// <summary>
    /// Leaves live particles in place, so replaying a system that is running out keeps its old
    /// ones. Simulate clears them itself before calling this.
    /// </summary>
    void Restart()
    {
        _rng = new Random(useAutoRandomSeed ? Interlocked.Increment(ref _autoSeeds) : unchecked((int)_randomSeed));
        _time = 0f;
        totalTime = 0f;
        _emitCarry = 0f;
        _delayLeft = Math.Max(0f, main.startDelay);
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps._emitting = false;
            ps._paused = false;
            // With particles left, _playing stays on so that they keep moving; Advance turns it
            // off when the last one dies.
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) { ps._count = 0; ps._playing = false; }
            else if (ps._count == 0) ps._playing = false;
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren)) if (ps._playing) ps._paused = true;
    }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren)) ps._count = 0;
    }

    /// <summary>Still emitting or holding live particles (itself or, with children, any system below it).</summary>
    public bool AnyAlive(bool withChildren = true) => Systems(withChildren).Any(ps => ps._emitting || ps._count > 0);

    /// <summary>Advances the system by <paramref name="t"/> seconds at once (from the start when <paramref name="restart"/>) and pauses it.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            if (restart)
            {
                ps._count = 0;
                ps.Restart();
                // Set directly rather than through Play, which would only unpause a paused system.
                ps._playing = ps._emitting = true;
            }
            else if (!ps._playing) { ps._playing = ps._emitting = true; }
            ps._paused = false;
            float left = Math.Max(0f, t);
            const float step = 1f / 60f;
            // With fixed steps, t = 0.04 runs two steps of 1/60 and one of about 0.0067. The small
            // threshold keeps rounding residue from adding another step. simulationSpeed is not
            // applied here.
            while (left > 1e-6f)
            {
                float dt = fixedTimeStep ? Math.Min(step, left) : left;
                ps.Advance(dt);
                left -= dt;
            }
            // A system that ran out during the loop stays stopped, since only a playing one may be
            // paused.
            if (ps._playing) ps._paused = true;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
        // StepAll skips systems that aren't playing, so the new particles would freeze without
        // this. _emitting is untouched, so no rate or bursts start.
        if (count > 0) _playing = true;
    }

    /// <summary>
    /// Copies as many particles as fit and returns that number; entries of the array past it keep
    /// their old contents.
    /// </summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(into.Length, _count);
        Array.Copy(_particles, into, n);
        return n;
    }

    /// <summary>The live particles (valid until the next step).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Colour of a live particle now, with colour over lifetime.</summary>
    public Color ColorOf(in Particle p) => colorOverLifetime.enabled ? p.startColor * colorOverLifetime.color.Evaluate(p.NormalizedAge) : p.startColor;

    /// <summary>Size of a live particle now, with size over lifetime.</summary>
    public float SizeOf(in Particle p) => sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.size.Evaluate(p.NormalizedAge) : p.startSize;

    /// <summary>Steps every playing system by the frame time (the engine calls this after LateUpdate).</summary>
    static readonly List<ParticleSystem> _stepping = new();

    internal static void StepAll()
    {
        var list = RenderRegistry.ParticleSystems;
        if (list.Count == 0) return;
        // a copy: a system may stop and leave the list while advancing
        _stepping.Clear();
        _stepping.AddRange(list);
        foreach (var ps in _stepping)
        {
            // Checked at each system's turn, since an earlier one in the loop may have stopped or
            // destroyed it.
            if (!ps._playing || ps._paused || ps._destroyed) continue;
            ps.Advance((ps.main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * Math.Max(0f, ps.main.simulationSpeed));
        }
        _stepping.Clear();
    }

    /// <summary>
    /// Ageing comes before emission, so particles born in this step keep their full lifetime and
    /// birth position until the next one.
    /// </summary>
    void Advance(float dt)
    {
        if (dt <= 0f) return;
        // age and move
        var g = Gravity * main.gravityModifier;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // The last live particle fills the gap, which avoids shifting the array but
                // changes the order. Stepping i back makes the loop process the moved particle
                // too, or it would miss this step.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            // Velocity changes first, so the move below already uses this step's gravity.
            p.velocity += g * dt;
            p.position += p.velocity * dt;
        }
        if (_emitting)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= dt;
                if (_delayLeft > 0f) return;
                // Only the time past the delay goes to emission: with 0.010 s left and a step of
                // 0.016, emission gets 0.006.
                dt = -_delayLeft;
                _delayLeft = 0f;
            }
            EmitOver(dt);
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    void EmitOver(float dt)
    {
        // The floor avoids division by zero and lets the loop below advance when the duration is
        // zero or negative.
        float duration = Math.Max(1e-3f, main.duration);
        // Splits the step at cycle ends. With a looping duration of 5, time 4.9 and dt 0.3, it
        // emits over 4.9 to 5, wraps, then emits over 0 to 0.2.
        while (dt > 0f && _emitting)
        {
            float start = _time;
            float span = Math.Min(dt, duration - start);
            float end = start + span;
            if (emission.enabled)
            {
                // At rate 10 and steps of 1/60 each adds about 0.17, so roughly every sixth step
                // spawns one. Without the carry, short steps would round down to nothing.
                _emitCarry += Math.Max(0f, emission.rateOverTime.Evaluate(start / duration, (float)_rng.NextDouble())) * span;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                for (int i = 0; i < n; i++) Spawn();
                foreach (var b in emission.bursts) BurstsIn(b, start, end, duration);
            }
            _time = end;
            totalTime += span;
            dt -= span;
            if (_time >= duration - 1e-6f)
            {
                // Setting exactly 0 makes bursts at time 0 fire again in the next cycle.
                if (main.loop) _time = 0f;
                else { _emitting = false; _time = duration; }
            }
        }
    }

    /// <summary>
    /// Fires the repeats that fall in start &lt;= at &lt; end. The next span starts at this end, so
    /// a repeat on the border fires once. With time 0, interval 0.01 and three cycles, a first step
    /// of 1/60 fires those at 0 and 0.01; the one at 0.02 waits for the next step.
    /// </summary>
    void BurstsIn(in Burst b, float start, float end, float duration)
    {
        int cycles = b.cycleCount <= 0 ? int.MaxValue : b.cycleCount;
        // The floor keeps at growing, so an unlimited burst still reaches the break.
        float interval = Math.Max(1e-3f, b.repeatInterval);
        for (int c = 0; c < cycles; c++)
        {
            float at = b.time + c * interval;
            if (at >= end || at >= duration) break;
            if (at < start) continue;
            if (b.probability < 1f && _rng.NextDouble() >= b.probability) continue;
            int n = (int)MathF.Round(b.count.Evaluate(at / duration, (float)_rng.NextDouble()));
            for (int i = 0; i < n; i++) Spawn();
        }
    }

    /// <summary>
    /// Does nothing, and draws no random numbers, when the system is full.
    /// </summary>
    void Spawn()
    {
        int max = Math.Max(0, main.maxParticles);
        if (_count >= max) return;
        // Doubles from 16 but stops at the cap: with 1000 allowed, 512 grows to 1000, not 1024.
        // Here _count is below max, so the new size is larger than the old.
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(max, _particles.Length * 2));
        float cycle = _time / Math.Max(1e-3f, main.duration);
        var (pos, dir) = ShapePoint();
        float speed = main.startSpeed.Evaluate(cycle, (float)_rng.NextDouble());
        var p = new Particle
        {
            position = pos,
            velocity = dir * speed,
            startLifetime = Math.Max(1e-3f, main.startLifetime.Evaluate(cycle, (float)_rng.NextDouble())),
            startSize = main.startSize.Evaluate(cycle, (float)_rng.NextDouble()),
            startColor = main.startColor,
        };
        p.remainingLifetime = p.startLifetime;
        // Converted once, at birth, so world-space particles no longer follow the transform
        // afterwards.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World && _gameObject is not null)
        {
            p.position = transform.TransformPoint(p.position);
            p.velocity = transform.TransformDirection(p.velocity);
        }
        _particles[_count++] = p;
    }

    (Vector3 pos, Vector3 dir) ShapePoint()
    {
        if (!shape.enabled) return (Vector3.Zero, Vector3.UnitZ);
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            {
                var d = RandomDirection();
                // Volume grows with the cube of the radius, so the cube root fills the ball
                // evenly: a draw of 0.125 lands at half the radius.
                return (d * shape.radius * MathF.Cbrt((float)_rng.NextDouble()), d);
            }
            case ParticleSystemShapeType.Box:
            {
                var s = shape.scale;
                var p = new Vector3(((float)_rng.NextDouble() - 0.5f) * s.X, ((float)_rng.NextDouble() - 0.5f) * s.Y, ((float)_rng.NextDouble() - 0.5f) * s.Z);
                return (p, Vector3.UnitZ);
            }
            // The cone, and any shape type without its own case.
            default:
            {
                // a point on the base disc, heading out through the cone's side at the same fraction of the angle
                float r = MathF.Sqrt((float)_rng.NextDouble());
                float th = (float)_rng.NextDouble() * MathF.Tau;
                var radial = new Vector3(MathF.Cos(th), MathF.Sin(th), 0);
                // At half the disc's radius and an angle of 25, the particle leaves at 12.5
                // degrees; at the centre it goes straight along +Z.
                float tilt = Math.Clamp(shape.angle, 0f, 90f) * Mathx.Deg2Rad * r;
                var dir = Vector3.Normalize(radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt));
                return (radial * r * shape.radius, dir);
            }
        }
    }

    /// <summary>
    /// Evenly spread over the unit sphere, because equal slices of height have equal area. s is the
    /// circle's radius at that height: z = 0.6 gives 0.8.
    /// </summary>
    Vector3 RandomDirection()
    {
        float z = (float)_rng.NextDouble() * 2f - 1f;
        float th = (float)_rng.NextDouble() * MathF.Tau;
        float s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(th), s * MathF.Sin(th), z);
    }
}
