/*
 * Checks two separate rules of the psychic block: when the cat counts as standing on it, and which
 * surface value its landing sound receives. The first compares positions directly, without
 * stepping the engine. The second wires an emitter and one trigger per surface by hand, drops the
 * block and reads the emitter's parameter once it has landed.
 */
using Corvella.PsyPowers;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;

namespace Game.Tests;

public class PsyBlockTests : GameTest
{
    /// <summary>
    /// The block is on tile (2, 1). The cat at (2.4, 0.9) rounds to that tile, while 2.6 rounds to
    /// 3 and misses it. Their heights differ, 0.5 against 1, and do not prevent a match.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 0.9f, true)]
    [InlineData(2.6f, 1f, false)]
    public void The_cat_stands_on_a_block_when_their_rounded_tiles_match(float catX, float catZ, bool expected)
    {
        var block = Fixture.Actor<PsyBarier>("Block");
        block.transform.position = new Vector3(2, 0.5f, 1);
        var cat = Fixture.Actor<Player>("Player");
        cat.transform.position = new Vector3(catX, 1, catZ);
        Assert.Equal(expected, PsyBarier.IsPlayerOnAnActiveBlock());
        // An inactive block must not count, even with the cat still on its tile.
        block.gameObject.SetActive(false);
        Assert.False(PsyBarier.IsPlayerOnAnActiveBlock());
    }

    [Theory]
    [InlineData(EPsiSurfaceType.Default, 0f)]
    [InlineData(EPsiSurfaceType.Water, 1f)]
    [InlineData(EPsiSurfaceType.Lava, 2f)]
    [InlineData(EPsiSurfaceType.Switch, 3f)]
    public void A_landing_block_gives_its_landing_sound_the_surface_it_lands_on(EPsiSurfaceType surface, float expected)
    {
        var go = new GameObject("Block");
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 3f, 0f);
        go.AddComponent<BoxCollider>();
        var block = go.AddComponent<PsyBarier>();
        var emitter = go.AddComponent<AudioEventEmitter>();
        block.droppedEventEmitter = emitter;
        // Makes a trigger that carries its own Surface value for the shared emitter, so the value
        // found later tells which trigger fired.
        AudioParameterTrigger Trigger(float value)
        {
            var t = go.AddComponent<AudioParameterTrigger>();
            t.emitter = emitter;
            t.parameters.Add(new AudioParameterValue { name = "Surface", value = value });
            return t;
        }
        block.defaultLandingTrigger = Trigger(0f);
        block.waterLandingTrigger = Trigger(1f);
        block.lavaLandingTrigger = Trigger(2f);
        block.switchLandingTrigger = Trigger(3f);
        // Starts at -1, a value no trigger carries, so that the 0 expected for Default cannot be
        // mistaken for an untouched parameter.
        emitter.parameters.Add(new AudioParameterValue { name = "Surface", value = -1f });
        go.SetActive(true);
        block.TargetSurface = surface;

        block.StartRoutine(Vector3.Zero);
        Assert.True(EngineRuntime.StepUntil(() => block.transform.position == Vector3.Zero, 5f, Dt), "the block never landed");

        // Single also fails on a duplicate, so the trigger has to overwrite the existing entry
        // rather than add another.
        Assert.Equal(expected, emitter.parameters.Single(p => p.name == "Surface").value);
    }
}
