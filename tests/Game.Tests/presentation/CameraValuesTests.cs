/*
 * Checks that a camera rig's angle and zoom survive a round trip through one "angle$zoom" string,
 * and that text without exactly two parts leaves both at their starting 10 and 2.
 */
using Ostrevane;

namespace Game.Tests;

public class CameraValuesTests : GameTest
{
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
}
