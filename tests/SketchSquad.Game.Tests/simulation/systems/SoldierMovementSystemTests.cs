using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Game.Tests.Simulation;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Physics.Components;

namespace SketchSquad.Game.Tests.Simulation.Systems;

public class SoldierMovementSystemTests
{
    const float Dt = 1f / 60f;
    const float CameraSpeed = 10f;

    // Camera at the origin, circle radius 5, soldier speed 8.
    static SoldierMovementFrame Frame(bool held) => new(Dt, 0f, 0f, 5f, held, CameraSpeed);

    public static TheoryData<string, Vector3, Vector3, bool, bool, Vector3, bool> Cases => new()
    {
        // name, velocity, position, released before, thumb held, velocity after (mass 1), released after
        { "fresh and held keeps pace with the camera", new(1, -2, 3), new(1, 1, 1), false, true, new(0, 0, 10), false },
        { "released and held runs six ahead", new(1, -2, 3), new(1, 1, 1), true, true, new(0, 0, 16), true },
        { "fresh on lift is released and runs six ahead", new(1, -2, 3), new(1, 1, 1), false, false, new(0, 0, 16), true },
        // Test point (3, 4) after a zero change lies exactly on the circle: the inside rule.
        { "exactly on the circle counts as inside", new(0, 0, 8), new(3, 0, 4), false, true, new(0, 0, 10), false },
        // q = (10 − 2/60, 0): excess 4.9667 along x, 1 % of it per step pulls back at 2.98 m/s; forward at its own 8.
        { "outside sideways is pulled back at its own speed", new(2, -3, 8), new(10, 1, 0), false, true, new(-2.98f, 0, 8), false },
        // q = (0, −20 + 8/60): excess −14.8667 along z, so it runs 8 + 8.92 to catch up.
        { "outside behind runs faster to catch up", new(0, 0, 0), new(0, 1, -20), false, false, new(0, 0, 16.92f), false },
        { "outside and released stays released", new(0, 0, 0), new(0, 1, -20), true, true, new(0, 0, 16.92f), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Movement_law_sets_the_velocity_of_a_unit_mass_body(string name, Vector3 velocity, Vector3 position,
        bool released, bool held, Vector3 expected, bool releasedAfter)
    {
        var impulse = SoldierMovementSystem.Impulse(velocity, position, new MovementSpeed(8f, released), Frame(held), out bool after);
        var body = new PhysicsVelocity(velocity);
        body.ApplyLinearImpulse(new PhysicsMass(1f, Vector3.One), impulse);

        Assert.True(Vector3.Distance(expected, body.Linear) < 1e-3f, $"{name}: {body.Linear}");
        Assert.Equal(releasedAfter, after);
    }

    [Fact]
    public void Heavier_body_changes_by_the_impulse_times_its_inverse_mass()
    {
        var impulse = SoldierMovementSystem.Impulse(Vector3.Zero, Vector3.Zero, new MovementSpeed(8f, false), Frame(true), out _);
        var body = new PhysicsVelocity(Vector3.Zero);
        body.ApplyLinearImpulse(new PhysicsMass(0.5f, Vector3.One), impulse);
        Assert.Equal(new Vector3(0, 0, 5), body.Linear);
    }

    [Fact]
    public void Drawn_soldier_keeps_pace_while_held_and_runs_ahead_after_the_pointer_lifts()
    {
        using var world = new SoldierWorld();
        world.Host.Step(2);
        world.Pointer.Press(world.ScreenPointOf(new Vector3(0, 0, 3)));
        world.Host.Step();
        Assert.Equal(1, world.SoldierCount);
        var soldier = world.Soldiers.GetSingletonEntity();

        world.Host.Step();
        Assert.False(world.Entities.GetComponent<MovementSpeed>(soldier).hasBeenInstantiated);
        Assert.Equal(new Vector3(0, 0, SoldierWorld.RigSpeed), world.Entities.GetComponent<PhysicsVelocity>(soldier).Linear);

        // A press anywhere counts as held, outside the draw zone too.
        world.Pointer.MoveTo(new Vector2(270, 50));
        world.Host.Step(2);
        Assert.False(world.Entities.GetComponent<MovementSpeed>(soldier).hasBeenInstantiated);

        world.Pointer.Release();
        world.Host.Step();
        Assert.True(world.Entities.GetComponent<MovementSpeed>(soldier).hasBeenInstantiated);
        Assert.Equal(new Vector3(0, 0, SoldierWorld.RigSpeed + SoldierMovementSystem.ReleasedLead),
            world.Entities.GetComponent<PhysicsVelocity>(soldier).Linear);

        // Released is one way: pressing again does not bring it back to the camera's pace.
        world.Pointer.Press(new Vector2(270, 50));
        world.Host.Step();
        Assert.Equal(SoldierWorld.RigSpeed + SoldierMovementSystem.ReleasedLead, world.Entities.GetComponent<PhysicsVelocity>(soldier).Linear.Z);
    }

    [Fact]
    public void Soldier_without_movement_speed_is_left_alone()
    {
        using var world = new SoldierWorld();
        // In the air, where no ground's friction slows it either.
        var jumper = SoldierWorld.SoldierBodyAt(world.Entities, new Vector3(0, 3, 2));
        world.Entities.SetComponent(jumper, new PhysicsVelocity(new Vector3(1, 0, 0)));
        world.Host.Step();
        Assert.Equal(1f, world.Entities.GetComponent<PhysicsVelocity>(jumper).Linear.X, 2);
    }

    [Fact]
    public void Driving_soldiers_and_measuring_the_group_allocate_nothing_per_frame()
    {
        using var world = new SoldierWorld();
        for (int i = 0; i < 200; i++)
        {
            // Bodies without colliders: only the movement and bound passes touch them.
            var e = world.Entities.CreateEntity();
            world.Entities.AddComponent(e, new SoldierTag());
            world.Entities.AddComponent(e, new Position(new Vector3(i % 10 - 5, 1, i / 10)));
            world.Entities.AddComponent(e, new PhysicsVelocity());
            world.Entities.AddComponent(e, new PhysicsMass(1f, Vector3.Zero));
            world.Entities.AddComponent(e, new MovementSpeed(8f, i % 2 == 0));
        }
        world.Rig.Enabled = true;
        world.Host.Step(64);

        Assert.Equal(0, SteadyAllocation.Of(() => world.Host.Step(64)));
        Assert.NotEqual(Vector2.Zero, world.Rig.boundary);
    }
}
