using SketchSquad.Physics.Collision;

namespace SketchSquad.Physics.Tests.Collision;

public class CollisionFilterTests
{
    [Theory]
    [InlineData(1u, 1u, 0, 1u, 1u, 0, true)]        // same layer, both accept it
    [InlineData(1u, 2u, 0, 2u, 1u, 0, true)]        // crossed layers
    [InlineData(1u, 2u, 0, 2u, 2u, 0, false)]       // b does not accept a's layer
    [InlineData(32u, 255u, 0, 1u, 0u, 0, false)]    // ground that collides with nothing
    [InlineData(32u, 255u, 0, 1u, 32u, 0, true)]    // a wall that takes soldiers
    [InlineData(1u, 0u, 3, 1u, 0u, 3, true)]        // equal positive group overrides empty masks
    [InlineData(1u, 1u, -3, 1u, 1u, -3, false)]     // equal negative group overrides matching masks
    [InlineData(1u, 1u, -3, 1u, 1u, 3, true)]       // different groups fall back to masks
    [InlineData(1u, 1u, 2, 1u, 1u, 0, true)]        // one zero group falls back to masks
    [InlineData(1u, 0u, 2, 1u, 1u, 5, false)]       // different groups, masks refuse
    public void Pair_rule_matches_groups_then_masks(uint aBelongs, uint aCollides, int aGroup, uint bBelongs, uint bCollides, int bGroup, bool expected)
    {
        var a = new CollisionFilter(aBelongs, aCollides, aGroup);
        var b = new CollisionFilter(bBelongs, bCollides, bGroup);
        Assert.Equal(expected, CollisionFilter.CanCollide(a, b));
        Assert.Equal(expected, CollisionFilter.CanCollide(b, a));
    }
}
