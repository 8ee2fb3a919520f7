using System.Numerics;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Space;
using static SketchSquad.Physics.Tests.Space.SpaceScenes;

namespace SketchSquad.Physics.Tests.Space;

public class PhysicsSpaceTests
{
    [Fact]
    public void Falling_sphere_is_reported_by_a_trigger_every_step_inside_and_is_not_slowed()
    {
        using var space = new PhysicsSpace();
        var box = BodyDefinition.Create(BodyShape.Box(new Vector3(4, 2, 4)), BodyMotion.Static, new Vector3(0, 0, 0));
        box.IsTrigger = true;
        int trigger = space.Add(box);
        int sphere = AddSphere(space, new Vector3(0, 3f, 0), 0.25f);

        int insideSteps = 0;
        var expected = new BodyPair(trigger, sphere);
        for (int step = 1; step <= 90; step++)
        {
            // Where the sphere was when the step began decides the overlap.
            float yBefore = space.GetPosition(sphere).Y;
            space.Step(Dt);
            bool overlapping = MathF.Abs(yBefore) < 1f + 0.25f - 1e-3f;
            bool edge = MathF.Abs(MathF.Abs(yBefore) - 1.25f) <= 1e-3f;
            if (!edge) Assert.True(overlapping == space.TriggerPairs.Contains(expected), $"step {step} y {yBefore}");
            if (overlapping) insideSteps++;
            Assert.True(space.CollisionPairs.IsEmpty);

            space.GetVelocity(sphere, out var v, out _);
            // Gravity of a step is applied from the next one on.
            Assert.Equal(-9.81f * Dt * (step - 1), v.Y, 1e-4f);
        }
        Assert.InRange(insideSteps, 10, 60);
    }

    [Fact]
    public void Solid_bodies_report_a_collision_pair_while_touching_and_none_once_apart()
    {
        using var space = new PhysicsSpace();
        int ground = AddGround(space);
        int sphere = AddSphere(space, new Vector3(0, 0.5f, 0));
        for (int i = 0; i < 5; i++) space.Step(Dt);
        Assert.Equal([new BodyPair(ground, sphere)], space.CollisionPairs.ToArray());
        Assert.True(space.TriggerPairs.IsEmpty);

        space.SetVelocity(sphere, new Vector3(0, 5, 0), Vector3.Zero);
        space.Step(Dt);
        space.Step(Dt);
        Assert.True(space.CollisionPairs.IsEmpty);
    }

    [Fact]
    public void A_capsule_running_along_the_ground_touches_it_in_every_step()
    {
        using var space = new PhysicsSpace();
        int ground = AddGround(space);
        var soldier = BodyDefinition.Create(BodyShape.Capsule(0.25f, 1f), BodyMotion.Dynamic, new Vector3(0, 0.5f, -10));
        soldier.InverseInertia = Vector3.Zero;
        soldier.LinearVelocity = new Vector3(0, 0, 8);
        int id = space.Add(soldier);
        for (int i = 0; i < 5; i++) space.Step(Dt);
        for (int i = 0; i < 60; i++)
        {
            // The movement rule drives it every frame, as the game does.
            space.GetVelocity(id, out var v, out _);
            space.SetVelocity(id, new Vector3(0, v.Y, 8), Vector3.Zero);
            space.Step(Dt);
            Assert.Equal([new BodyPair(ground, id)], space.CollisionPairs.ToArray());
        }
    }

    [Fact]
    public void Pairs_are_sorted_by_id_whatever_order_the_bodies_were_made_in()
    {
        using var space = new PhysicsSpace();
        int s1 = AddSphere(space, new Vector3(3, 0.5f, 0));
        int s2 = AddSphere(space, new Vector3(-3, 0.5f, 0));
        int ground = AddGround(space);
        for (int i = 0; i < 3; i++) space.Step(Dt);
        Assert.Equal([new BodyPair(s1, ground), new BodyPair(s2, ground)], space.CollisionPairs.ToArray());
        Assert.Equal(new BodyPair(ground, s1), new BodyPair(s1, ground));
    }

    [Fact]
    public void A_body_whose_masks_refuse_the_ground_falls_through_it()
    {
        using var space = new PhysicsSpace();
        AddGround(space, new CollisionFilter(1, 1, 0));
        var sphere = BodyDefinition.Create(BodyShape.Sphere(0.5f), BodyMotion.Dynamic, new Vector3(0, 0.6f, 0));
        sphere.Filter = new CollisionFilter(2, 2, 0);
        int id = space.Add(sphere);
        for (int i = 0; i < 60; i++) space.Step(Dt);
        Assert.True(space.GetPosition(id).Y < -2f);
        Assert.True(space.CollisionPairs.IsEmpty);
    }

    [Fact]
    public void Changing_a_filter_on_a_resting_body_lets_it_fall()
    {
        using var space = new PhysicsSpace();
        AddGround(space, new CollisionFilter(1, 1, 0));
        int sphere = AddSphere(space, new Vector3(0, 0.5f, 0));
        for (int i = 0; i < 10; i++) space.Step(Dt);
        Assert.False(space.CollisionPairs.IsEmpty);

        space.SetFilter(sphere, new CollisionFilter(2, 2, 0));
        for (int i = 0; i < 60; i++) space.Step(Dt);
        Assert.True(space.GetPosition(sphere).Y < -2f);
    }

    [Fact]
    public void Turning_a_body_into_a_trigger_stops_the_push_at_once()
    {
        using var space = new PhysicsSpace();
        int ground = AddGround(space);
        int sphere = AddSphere(space, new Vector3(0, 0.5f, 0));
        for (int i = 0; i < 10; i++) space.Step(Dt);

        space.SetTrigger(ground, true);
        space.Step(Dt);
        space.Step(Dt);
        space.GetVelocity(sphere, out var v, out _);
        Assert.True(v.Y < -0.3f);
        Assert.Contains(new BodyPair(ground, sphere), space.TriggerPairs.ToArray());
        Assert.True(space.CollisionPairs.IsEmpty);
    }

    [Fact]
    public void Velocity_follows_gravity_exactly_with_no_damping()
    {
        using var space = new PhysicsSpace(new PhysicsSpaceSettings { Gravity = new Vector3(0, -2f, 0) });
        int sphere = AddSphere(space, new Vector3(0, 100, 0), velocity: new Vector3(3, 0, -1));
        for (int i = 0; i < 120; i++) space.Step(Dt);
        space.GetVelocity(sphere, out var v, out _);
        Assert.Equal(3f, v.X, 5);
        Assert.Equal(-1f, v.Z, 5);
        Assert.Equal(-2f * 119 * Dt, v.Y, 3);
    }

    [Fact]
    public void A_static_body_moved_under_a_sphere_catches_it()
    {
        using var space = new PhysicsSpace(new PhysicsSpaceSettings { Gravity = Vector3.Zero });
        var shelf = BodyDefinition.Create(BodyShape.Box(new Vector3(2, 1, 2)), BodyMotion.Static, new Vector3(10, 0, 0));
        int box = space.Add(shelf);
        int sphere = AddSphere(space, new Vector3(0, 1f, 0), velocity: new Vector3(0, -2, 0));
        space.Step(Dt);
        Assert.True(space.CollisionPairs.IsEmpty);

        space.SetPose(box, new Vector3(0, 0, 0), Quaternion.Identity);
        for (int i = 0; i < 30; i++) space.Step(Dt);
        Assert.Equal([new BodyPair(box, sphere)], space.CollisionPairs.ToArray());
        Assert.True(space.GetPosition(sphere).Y > 0.9f);
    }

    [Fact]
    public void Zero_inverse_inertia_keeps_a_body_from_turning_under_an_off_centre_hit()
    {
        using var space = new PhysicsSpace(new PhysicsSpaceSettings { Gravity = Vector3.Zero });
        var target = BodyDefinition.Create(BodyShape.Capsule(0.25f, 1f), BodyMotion.Dynamic, Vector3.Zero);
        target.InverseInertia = Vector3.Zero;
        int frozen = space.Add(target);
        // Strikes the top of the capsule from the side.
        AddSphere(space, new Vector3(-2, 0.4f, 0), 0.2f, new Vector3(8, 0, 0));
        for (int i = 0; i < 40; i++) space.Step(Dt);

        space.GetVelocity(frozen, out var v, out var w);
        Assert.True(v.X > 0.5f, "the hit should push the body");
        Assert.Equal(Vector3.Zero, w);
        Assert.Equal(Quaternion.Identity, space.GetRotation(frozen));
    }

    [Fact]
    public void A_removed_body_leaves_the_pairs_and_its_id_is_reused_without_old_contacts()
    {
        using var space = new PhysicsSpace();
        int ground = AddGround(space);
        int sphere = AddSphere(space, new Vector3(0, 0.5f, 0));
        for (int i = 0; i < 4; i++) space.Step(Dt);
        Assert.NotEmpty(space.CollisionPairs.ToArray());

        space.Remove(sphere);
        Assert.False(space.Contains(sphere));
        Assert.Throws<ArgumentException>(() => space.GetPosition(sphere));
        space.Step(Dt);
        Assert.True(space.CollisionPairs.IsEmpty);
        Assert.Equal(1, space.ParkedCount);

        int again = AddSphere(space, new Vector3(5, 3f, 0));
        Assert.Equal(sphere, again);
        Assert.Equal(0, space.ParkedCount);
        space.Step(Dt);
        Assert.True(space.CollisionPairs.IsEmpty);
        Assert.Equal(new Vector3(5, 3f, 0).X, space.GetPosition(again).X, 4);
        Assert.Equal(2, space.BodyCount);
        _ = ground;
    }

    [Fact]
    public void Parked_bodies_leave_the_simulation_without_sending_a_packed_crowd_to_sleep_and_fall_again_when_taken()
    {
        using var space = new PhysicsSpace(new PhysicsSpaceSettings { Gravity = new Vector3(0, -9.81f, 0) });
        AddGround(space);
        var crowd = new List<int>();
        for (int i = 0; i < 12; i++) crowd.Add(AddSphere(space, new Vector3(i * 0.99f - 6, 0.5f, 0)));
        for (int i = 0; i < 10; i++) space.Step(Dt);
        Assert.Equal(12, space.SimulatedCount);

        // Every other one goes while they all touch: their neighbours must keep running.
        for (int i = 0; i < crowd.Count; i += 2) space.Remove(crowd[i]);
        for (int i = 0; i < 3; i++) space.Step(Dt);
        Assert.Equal(6, space.SimulatedCount);
        for (int i = 1; i < crowd.Count; i += 2) space.SetVelocity(crowd[i], new Vector3(0, 0, 2), Vector3.Zero);
        space.Step(Dt);
        Assert.All(Enumerable.Range(0, 6), k => Assert.True(space.GetPosition(crowd[2 * k + 1]).Z > 0.02f));

        // Taken again, a parked body is simulated and falls as before.
        int again = AddSphere(space, new Vector3(20, 5, 0));
        for (int i = 0; i < 30; i++) space.Step(Dt);
        Assert.Equal(7, space.SimulatedCount);
        Assert.True(space.GetPosition(again).Y < 4f);
    }

    [Fact]
    public void The_same_scene_stepped_twice_in_deterministic_mode_gives_identical_positions()
    {
        var first = RunPile();
        var second = RunPile();
        Assert.Equal(first, second);

        static Vector3[] RunPile()
        {
            using var space = new PhysicsSpace(new PhysicsSpaceSettings { Deterministic = true, MultithreadThreshold = 1 });
            AddGround(space);
            var ids = new List<int>();
            for (int i = 0; i < 60; i++)
            {
                var capsule = BodyDefinition.Create(BodyShape.Capsule(0.25f, 1f), BodyMotion.Dynamic,
                    new Vector3(i % 6 * 0.45f, 0.5f + i / 6 * 1.05f, (i % 3) * 0.2f));
                capsule.LinearVelocity = new Vector3(0, 0, 8);
                ids.Add(space.Add(capsule));
            }
            for (int i = 0; i < 120; i++) space.Step(Dt);
            return ids.Select(space.GetPosition).ToArray();
        }
    }
}
