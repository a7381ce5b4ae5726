using Corvella.PsyPowers;
using Ostrevane;

namespace Game.Tests;

public class PsyBlockTests : GameTest
{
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
        block.gameObject.SetActive(false);
        Assert.False(PsyBarier.IsPlayerOnAnActiveBlock());
    }
}
