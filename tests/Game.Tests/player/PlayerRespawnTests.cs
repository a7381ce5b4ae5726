using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Tools;
using Ostrevane;

namespace Game.Tests;

/// <summary>The cat placed in a level loaded after a death.</summary>
public class PlayerRespawnTests : GameTest
{
    [Fact]
    public void A_cat_that_fell_with_a_cracked_tile_stands_still_at_the_spawn_point_of_the_reloaded_level()
    {
        // Cracked Bridge: the first two steps forward cross the cracked tile
        var session = LevelSession.Open(6);
        var cat = Player.Instance!;
        var start = cat.transform.position;
        Assert.Equal(PlayOutcome.Died, session.Play(new CardPlay(Resources.Load<CardDefinition>("Cards/MoveForward2")!, 0)));

        session.Reload();
        EngineRuntime.StepSeconds(3f, Dt);

        var body = cat.GetComponent<Rigidbody>()!;
        Assert.Equal(start, cat.transform.position);
        Assert.True(body.isKinematic);
        Assert.False(body.useGravity);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.False(cat.Dying);
        Assert.Empty(EngineRuntime.Faults);
    }
}
