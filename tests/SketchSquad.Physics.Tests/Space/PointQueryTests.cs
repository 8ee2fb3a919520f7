using System.Numerics;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Tests.Space;

public class PointQueryTests
{
    public static TheoryData<BodyShape, Vector3, bool> Cases => new()
    {
        // Box 2 x 1 x 4 at the origin: faces at x = 1, y = 0.5, z = 2.
        { BodyShape.Box(new Vector3(2, 1, 4)), new Vector3(1.5f, 0, 0), true },
        { BodyShape.Box(new Vector3(2, 1, 4)), new Vector3(1.6f, 0, 0), false },
        { BodyShape.Box(new Vector3(2, 1, 4)), new Vector3(0, 0, 2.45f), true },
        { BodyShape.Box(new Vector3(2, 1, 4)), new Vector3(1.4f, 0.9f, 0), false }, // corner: 0.566 away
        { BodyShape.Box(new Vector3(2, 1, 4)), new Vector3(0, 0, 0), true },        // inside
        { BodyShape.Sphere(1f), new Vector3(0, 1.5f, 0), true },
        { BodyShape.Sphere(1f), new Vector3(1.1f, 1.1f, 0), false },               // 0.556 from the surface
        { BodyShape.Capsule(0.25f, 1f), new Vector3(0, 0.95f, 0), true },          // above the cap: 0.45
        { BodyShape.Capsule(0.25f, 1f), new Vector3(0, 1.1f, 0), false },
        { BodyShape.Capsule(0.25f, 1f), new Vector3(0.75f, 0, 0), true },          // beside the side: 0.5
        { BodyShape.Capsule(0.25f, 1f), new Vector3(0.85f, 0, 0), false },
        { BodyShape.Box(new Vector3(1, 1, 1), new Vector3(0, 2, 0)), new Vector3(0, 3f, 0), true }, // offset box top at 2.5
        { BodyShape.Box(new Vector3(1, 1, 1), new Vector3(0, 2, 0)), new Vector3(0, 0.9f, 0), false },
    };

    const uint MemberLayer = 1u << 5;
    static readonly PhysicsSpaceSettings WithCrowd = new() { Crowd = new SketchSquad.Physics.Crowd.CrowdSettings { MemberLayers = MemberLayer } };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Point_query_measures_to_the_surface_of_each_shape(BodyShape shape, Vector3 point, bool within)
    {
        // A crowd member's shape is out of the engine's tree, and measured by our own scan: the same answers.
        foreach (bool member in new[] { false, true })
        {
            using var space = new PhysicsSpace(member ? WithCrowd : null);
            var body = BodyDefinition.Create(shape, member ? BodyMotion.Dynamic : BodyMotion.Static, Vector3.Zero);
            if (member) body.Filter = new CollisionFilter(MemberLayer, uint.MaxValue, 0);
            int id = space.Add(body);
            Assert.Equal(within, space.AnyWithin(point, 0.55f, CollisionFilter.Default));
            Assert.Equal(within, space.TryFindNearest(point, 0.55f, CollisionFilter.Default, out int found, out float distance));
            if (!within) continue;
            Assert.Equal(id, found);
            Assert.InRange(distance, 0f, 0.55f);
        }
    }

    [Fact]
    public void Members_are_found_by_filter_and_distance_beside_the_trees_bodies_and_not_once_removed()
    {
        using var space = new PhysicsSpace(WithCrowd);
        var memberFilter = new CollisionFilter(MemberLayer, uint.MaxValue, 0);
        var sphere = BodyDefinition.Create(BodyShape.Sphere(0.5f), BodyMotion.Static, new Vector3(1.2f, 0, 0));
        int tree = space.Add(sphere);
        var soldier = BodyDefinition.Create(BodyShape.Capsule(0.25f, 1f), BodyMotion.Dynamic, new Vector3(-0.8f, 0, 0));
        soldier.Filter = memberFilter;
        int member = space.Add(soldier);

        Assert.True(space.TryFindNearest(Vector3.Zero, 2f, CollisionFilter.Default, out int found, out float distance));
        Assert.Equal(member, found);
        Assert.Equal(0.55f, distance, 3);
        // A query that refuses the members' layer sees only the tree's sphere.
        var noMembers = new CollisionFilter(uint.MaxValue, ~MemberLayer, 0);
        Assert.True(space.TryFindNearest(Vector3.Zero, 2f, noMembers, out found, out distance));
        Assert.Equal(tree, found);
        Assert.Equal(0.7f, distance, 3);
        Assert.False(space.AnyWithin(Vector3.Zero, 0.6f, noMembers));

        space.Remove(member);
        Assert.True(space.TryFindNearest(Vector3.Zero, 2f, CollisionFilter.Default, out found, out _));
        Assert.Equal(tree, found);
        Assert.False(space.AnyWithin(new Vector3(-0.8f, 0, 0), 0.3f, CollisionFilter.Default));
    }

    [Fact]
    public void A_filter_that_refuses_a_body_hides_it_and_finds_the_next()
    {
        using var space = new PhysicsSpace();
        var soldierQuery = new CollisionFilter(32, 255, 0);
        var ground = BodyDefinition.Create(BodyShape.Box(new Vector3(10, 1, 10)), BodyMotion.Static, new Vector3(0, -0.5f, 0));
        ground.Filter = new CollisionFilter(1, 1, 0);
        space.Add(ground);
        Assert.False(space.AnyWithin(new Vector3(0, 0.3f, 0), 0.55f, soldierQuery));

        var wall = BodyDefinition.Create(BodyShape.Box(new Vector3(1, 2, 1)), BodyMotion.Static, new Vector3(1f, 1, 0));
        wall.Filter = new CollisionFilter(2, 32, 0);
        int wallId = space.Add(wall);
        Assert.True(space.TryFindNearest(new Vector3(0, 0.3f, 0), 0.55f, soldierQuery, out int found, out float distance));
        Assert.Equal(wallId, found);
        Assert.Equal(0.5f, distance, 3);
    }

    [Fact]
    public void Nearest_of_two_bodies_wins_and_removed_bodies_are_not_found()
    {
        using var space = new PhysicsSpace();
        int near = space.Add(BodyDefinition.Create(BodyShape.Sphere(0.5f), BodyMotion.Static, new Vector3(1, 0, 0)));
        int far = space.Add(BodyDefinition.Create(BodyShape.Sphere(0.5f), BodyMotion.Static, new Vector3(-1.3f, 0, 0)));
        Assert.True(space.TryFindNearest(Vector3.Zero, 2f, CollisionFilter.Default, out int found, out float distance));
        Assert.Equal(near, found);
        Assert.Equal(0.5f, distance, 3);

        space.Remove(near);
        Assert.True(space.TryFindNearest(Vector3.Zero, 2f, CollisionFilter.Default, out found, out distance));
        Assert.Equal(far, found);
        Assert.Equal(0.8f, distance, 3);
    }
}
