/*
 * Checks the text form of the camera's angle and zoom, and the test for the cat standing on a psy
 * block, on bare objects built in code.
 */
using Corvella.PsyPowers;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class ServiceStandInTests : GameTest
{
    /// <summary>
    /// Only text with exactly two parts is applied; otherwise the rig keeps its starting 10 and 2
    /// and writes them back as 10$2.
    /// </summary>
    [Theory]
    [InlineData("45$7.5", 45f, 7.5f)]
    [InlineData("-90$3", -90f, 3f)]
    [InlineData("broken", 10f, 2f)]
    [InlineData("1$2$3", 10f, 2f)]
    public void Camera_values_round_trip_and_bad_text_leaves_the_camera(string text, float angle, float zoom)
    {
        var rig = Fixture.Actor<CameraController>("Rig", r => { r.orbitAngle = 10f; r.zoom = 2f; });
        rig.SetValue(text);
        Assert.Equal((angle, zoom), (rig.orbitAngle, rig.zoom));
        Assert.Equal(text.Split('$').Length == 2 ? text : "10$2", rig.GetValues());
    }

    [Theory]
    [InlineData(2.4f, 0.9f, true)]
    [InlineData(2.6f, 1f, false)]
    public void The_cat_stands_on_a_block_when_their_rounded_tiles_match(float catX, float catZ, bool expected)
    {
        // The block is on tile (2, 1): 2.4 and 0.9 round to it, while 2.6 rounds to 3 and misses.
        var block = Fixture.Actor<PsyBarier>("Block");
        block.transform.position = new Vector3(2, 0.5f, 1);
        var cat = Fixture.Actor<Player>("Player");
        cat.transform.position = new Vector3(catX, 1, catZ);
        Assert.Equal(expected, PsyBarier.IsPlayerOnAnActiveBlock());
        block.gameObject.SetActive(false);
        Assert.False(PsyBarier.IsPlayerOnAnActiveBlock());
    }
}
