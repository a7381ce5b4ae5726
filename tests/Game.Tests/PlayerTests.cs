/*
 * Checks the cat supplied by the base class: it is the current player, has its materials, animator
 * and collider, keeps its curve at the scene root, and moves without physics forces.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class PlayerTests : PlayerTest
{
    [Fact]
    public void The_template_builds_the_cat_with_its_parts()
    {
        Assert.Same(cat, Player.Instance);
        Assert.Equal("Player", cat.tag);
        Assert.NotNull(cat.PlayerAnimator?.animator);
        Assert.NotNull(cat.catMaterial);
        Assert.NotNull(cat.scarfMaterial);
        Assert.NotNull(cat.myCurve);
        Assert.Null(cat.myCurve!.transform.parent);
        Assert.NotNull(cat.playerCollider);
        Assert.True(cat.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Empty(EngineRuntime.Faults);
    }
}
