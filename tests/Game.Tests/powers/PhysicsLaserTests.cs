/*
 * Tests a laser beam cast along +Z: where its line ends, whether it kills the cat, and which
 * particle effect plays at the hit. The fixture puts the cat at z = 4 in the beam's path, so tests
 * about surfaces move it aside or shield it with a wall. Author builds the surface system that
 * owns the effects, and Record then looks up what that system holds for a beam's game object.
 * Frames must be stepped between a change to the scene and the checks on the beam's line or
 * effect.
 */
using Corvella.GamePlay.Lazers;
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.SurfaceSystem;

namespace Game.Tests;

public class PhysicsLaserTests : GameTest
{
    readonly PatrolFixture f;
    ParticleSystemSurfaceSystem surfaces = null!;

    public PhysicsLaserTests() => f = new PatrolFixture(new Vector3(0, 0, 4));

    /// <summary>An effect template: a particle system with two children (glow and sparks).</summary>
    static ParticleSystem Effect(string name)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.main.loop = true;
        new GameObject("Glow").transform.SetParent(ps.transform, false);
        new GameObject("Sparks").transform.SetParent(ps.transform, false);
        ps.gameObject.SetActive(false);
        return ps;
    }

    /// <summary>
    /// The system wakes after its list is filled. Tests that skip this call leave surfaces null, so
    /// Record cannot be used in them.
    /// </summary>
    void Author(params (Surface.ESurfaceType kind, ParticleSystem ps)[] effects)
    {
        var go = new GameObject("Surfaces");
        go.SetActive(false);
        surfaces = go.AddComponent<ParticleSystemSurfaceSystem>();
        foreach (var (kind, ps) in effects) surfaces.effects.Add(new ParticleSurfaceDefinition { SurfaceType = kind, Particles = ps });
        go.SetActive(true);
    }

    static PhysicsLaser Beam(Vector3 at, float length = 10f)
    {
        var go = new GameObject("Beam");
        go.transform.position = at;
        var line = go.AddComponent<LineRenderer>();
        var laser = go.AddComponent<PhysicsLaser>();
        laser.m_raycastDirection = Vector3.UnitZ;
        laser.m_raycastLength = length;
        laser.lineRenderer = line;
        return laser;
    }

    /// <summary>
    /// The collider keeps its default size of one unit, so a block's near face lies half a unit
    /// before its centre. Without a kind no Surface component is added, and the tests expect such a
    /// block to count as DEFAULT.
    /// </summary>
    static GameObject Block(string name, Vector3 at, Surface.ESurfaceType? kind = null)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        if (kind is { } k) go.AddComponent<Surface>().surfaceType = k;
        return go;
    }

    /// <summary>
    /// Throws if the beam has no entry yet, so call it after frames in which the beam has hit
    /// something.
    /// </summary>
    LaserHitFrameDef Record(PhysicsLaser l) => surfaces.currentEffects[l.gameObject];

    [Fact]
    public void A_beam_ends_at_the_first_solid_in_its_way_and_kills_the_cat_only_when_it_reaches_it()
    {
        var crate = Block("Crate", new Vector3(0, 0.3f, 2));
        var laser = Beam(new Vector3(0, 0.3f, 0));
        Frame(3);
        Assert.True(laser.checkPhysics);
        // Crate centre 2 less half its depth gives 1.5. The cat stands behind it at 4 and is
        // shielded.
        Assert.Equal(1.5f, laser.lineRenderer!.GetPosition(1).Z, 3);
        Assert.False(f.Cat.Dying);

        crate.SetActive(false);
        Frame(3);
        Assert.True(f.Cat.Dying);
        // The line ends at the cat's near side, 0.3 before its position at z = 4.
        Assert.Equal(3.7f, laser.lineRenderer.GetPosition(1).Z, 3);
    }

    [Fact]
    public void A_beam_that_loses_its_target_reaches_its_full_length_and_stops_its_effect()
    {
        var spark = Effect("Spark");
        Author((Surface.ESurfaceType.DEFAULT, spark));
        var crate = Block("Crate", new Vector3(0, 0.3f, 2));
        // Moved out of the line so that nothing is left to hit once the crate is gone.
        f.Cat.transform.position = new Vector3(5, 0, 5);
        var laser = Beam(new Vector3(0, 0.3f, 0), 6f);
        Frame(3);
        var fx = Record(laser).storage[Surface.ESurfaceType.DEFAULT];
        Assert.True(fx.isPlaying);
        Assert.Equal(new Vector3(0, 0.3f, 1.5f), PatrolFixture.Rounded(fx.transform.position));

        crate.SetActive(false);
        Frame(3);
        Assert.False(fx.isEmitting);
        // Child 1 is Sparks, the second child made by Effect; it must be switched off outright,
        // besides the system ceasing to emit.
        Assert.False(fx.transform.GetChild(1).gameObject.activeSelf);
        Assert.Equal(new Vector3(0, 0.3f, 6f), PatrolFixture.Rounded(laser.lineRenderer!.GetPosition(1)));
    }

    [Fact]
    public void Moving_from_algae_to_another_surface_stops_the_algae_effect_and_starts_the_default_one_at_the_new_hit()
    {
        var spark = Effect("Spark");
        var algaeFx = Effect("Algae");
        // ALGAE is listed twice on purpose: the clone's name checked below shows that the first
        // entry is the one used.
        Author((Surface.ESurfaceType.DEFAULT, spark), (Surface.ESurfaceType.ALGAE, algaeFx), (Surface.ESurfaceType.ALGAE, Effect("Unused")));
        var algae = Block("Algae", new Vector3(0, 0.3f, 2), Surface.ESurfaceType.ALGAE);
        Block("Wall", new Vector3(0, 0.3f, 3.5f));
        f.Cat.transform.position = new Vector3(5, 0, 5);
        var laser = Beam(new Vector3(0, 0.3f, 0));
        Frame(3);

        var rec = Record(laser);
        Assert.Equal(Surface.ESurfaceType.ALGAE, rec.currentSurface);
        var (def, alg) = (rec.storage[Surface.ESurfaceType.DEFAULT], rec.storage[Surface.ESurfaceType.ALGAE]);
        // Spaces are stripped so the check holds whether or not the clone suffix follows a space.
        Assert.Equal("Algae(Clone)", alg.name.Replace(" ", ""));
        Assert.True(alg.isEmitting);
        Assert.False(def.gameObject.activeSelf);

        algae.SetActive(false);
        Frame(3);
        // The record fetched before the switch is read again, so the system has to update it in
        // place and not replace it.
        Assert.Equal(Surface.ESurfaceType.DEFAULT, rec.currentSurface);
        Assert.False(alg.isEmitting);
        Assert.False(alg.transform.GetChild(1).gameObject.activeSelf);
        Assert.True(def.isEmitting);
        Assert.True(def.transform.GetChild(1).gameObject.activeSelf);
        // Wall centre 3.5 less 0.5 puts the hit at z = 3, and the effect faces back along the
        // beam, out of the wall.
        Assert.Equal(new Vector3(0, 0.3f, 3f), PatrolFixture.Rounded(def.transform.position));
        Assert.Equal(new Vector3(0, 0, -1), PatrolFixture.Rounded(def.transform.forward));
        // Block gave the wall no Surface, yet an entry named after it must be cached.
        Assert.NotNull(surfaces.cachedSurfaces.Values.FirstOrDefault(s => s.name == "Wall"));
    }

    [Fact]
    public void A_replayed_effect_shows_its_second_child_again_and_a_kind_without_an_effect_shows_none()
    {
        Author((Surface.ESurfaceType.DEFAULT, Effect("Spark")));
        var wall = Block("Wall", new Vector3(0, 0.3f, 2));
        f.Cat.transform.position = new Vector3(5, 0, 5);
        var laser = Beam(new Vector3(0, 0.3f, 0));
        Frame(3);
        var fx = Record(laser).storage[Surface.ESurfaceType.DEFAULT];

        // Stops the effect while the beam still rests on the wall, so the following frames have to
        // restart it, sparks included.
        surfaces.DisablePrevious(laser.gameObject);
        Assert.False(fx.transform.GetChild(1).gameObject.activeSelf);
        Frame(3);
        Assert.True(fx.isPlaying);
        Assert.True(fx.transform.GetChild(1).gameObject.activeSelf);

        wall.SetActive(false);
        // No effect was authored for this kind: the old one must still stop, and the missing entry
        // must not raise a fault.
        Block("Block", new Vector3(0, 0.3f, 2), Surface.ESurfaceType.PsyBlock);
        Frame(3);
        Assert.Equal(Surface.ESurfaceType.PsyBlock, Record(laser).currentSurface);
        Assert.False(fx.isEmitting);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_beam_spares_a_dying_cat_and_a_cat_struck_during_a_rewind()
    {
        var laser = Beam(new Vector3(0, 0.3f, 0));
        // The flag is static, so the finally block lowers it even if a frame throws; left up, it
        // would carry over into other tests.
        RewindStack.holdRewind = true;
        try { Frame(3); }
        finally { RewindStack.holdRewind = false; }
        Assert.False(f.Cat.Dying);

        var died = new List<EDeathType>();
        f.Cat.onPlayerDeath.AddListener(died.Add);
        Frame(3);
        // The beam stays on the cat for these frames too, and the list must still hold a single
        // death.
        Frame(3);
        Assert.Equal([EDeathType.Lazer], died);
        Assert.True(laser.checkPhysics);
    }

    [Fact]
    public void A_beam_switched_off_stops_its_effect_and_rearms_its_test_when_switched_on_and_after_a_rewind()
    {
        Author((Surface.ESurfaceType.DEFAULT, Effect("Spark")));
        Block("Wall", new Vector3(0, 0.3f, 2));
        var laser = Beam(new Vector3(0, 0.3f, 0));
        Frame(3);
        var fx = Record(laser).storage[Surface.ESurfaceType.DEFAULT];

        laser.gameObject.SetActive(false);
        Assert.False(fx.isEmitting);
        // Cleared by hand, so finding it true later proves that switching the beam on set it
        // again.
        laser.checkPhysics = false;
        laser.gameObject.SetActive(true);
        Frame(2);
        Assert.True(laser.checkPhysics);
        // Coming back on must not leave the beam listed twice in the level.
        Assert.Single(f.Level.Lasers);

        laser.checkPhysics = false;
        f.Core.Rewind.onRewindFinishedEvent.Invoke();
        Assert.True(laser.checkPhysics);
        // With the component disabled, the same event must leave the flag alone.
        laser.enabled = false;
        laser.checkPhysics = false;
        f.Core.Rewind.onRewindFinishedEvent.Invoke();
        Assert.False(laser.checkPhysics);
    }
}
