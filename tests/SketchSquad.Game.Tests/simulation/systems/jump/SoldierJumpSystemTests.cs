using System.Numerics;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Physics.Components;
using Xunit;
using Jump = SketchSquad.Game.Simulation.Components.Jump;

namespace SketchSquad.Game.Tests.Simulation.Systems.Jumping;

public class SoldierJumpSystemTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void A_due_jump_goes_straight_up_counts_no_time_and_draws_nothing()
    {
        var jump = new Jump(12f, 0.5f, true);
        var random = new XorShift32(42);
        uint before = random.State;

        var impulse = SoldierJumpSystem.Step(ref jump, new Vector3(3, -1, 5), Dt, ref random);

        Assert.Equal(new Vector3(-3, 13, -5), impulse);
        Assert.Equal(0.5f, jump.elapsedTime);
        Assert.False(jump.shouldApply);
        Assert.Equal(before, random.State);
    }

    [Fact]
    public void Between_jumps_the_drift_loses_five_percent_a_frame_and_gravity_keeps_the_vertical()
    {
        var jump = new Jump(12f, 0f, false);
        var random = new XorShift32(7);
        var impulse = SoldierJumpSystem.Step(ref jump, new Vector3(2, -4, -10), Dt, ref random);
        Assert.Equal(new Vector3(-0.1f, 0, 0.5f), impulse);
        Assert.Equal(Dt, jump.elapsedTime);
    }

    [Fact]
    public void No_jump_is_due_before_two_seconds_and_every_one_is_due_by_seven()
    {
        float earliest = float.MaxValue, latest = 0;
        for (uint seed = 1; seed < 3000; seed++)
        {
            var jump = new Jump(12f, 0f, false);
            var random = new XorShift32(seed);
            float counted = 0;
            while (!jump.shouldApply)
            {
                SoldierJumpSystem.Step(ref jump, Vector3.Zero, Dt, ref random);
                counted += Dt;
                Assert.True(counted < 7f + 2 * Dt, $"seed {seed}: no jump due after {counted} s");
            }
            Assert.Equal(0f, jump.elapsedTime);
            earliest = Math.Min(earliest, counted);
            latest = Math.Max(latest, counted);
        }
        Assert.True(earliest > 2f, $"a jump was due after {earliest} s");
        // The chance of being due grows by a twelfth of a percent each frame past 2 s: waits spread, but few pass 3.5 s.
        Assert.InRange(latest, 2.5f, 3.5f);
    }

    [Fact]
    public void A_soldier_given_a_due_jump_leaves_the_frame_moving_straight_up()
    {
        using var world = new HazardWorld();
        var soldier = world.Soldier(new Vector3(0, 1, 0), velocity: new Vector3(4, 0, 6));
        world.Entities.AddComponent(soldier, new Jump(9f, 0f, true));

        world.Host.Step();

        Assert.Equal(new Vector3(0, 9, 0), world.Entities.GetComponent<PhysicsVelocity>(soldier).Linear);
        Assert.False(world.Entities.GetComponent<Jump>(soldier).shouldApply);
        world.Host.Step(30);
        Assert.Equal(30f / 60f, world.Entities.GetComponent<Jump>(soldier).elapsedTime, 4);
    }

    [Fact]
    public void Jumping_ageing_bursts_and_the_pair_rules_allocate_nothing_per_frame()
    {
        using var world = new HazardWorld();
        for (int i = 0; i < 200; i++)
        {
            // Bodies without colliders: only the jump pass touches them.
            var e = world.Entities.CreateEntity();
            world.Entities.AddComponent(e, new SoldierTag());
            world.Entities.AddComponent(e, new PhysicsVelocity());
            world.Entities.AddComponent(e, new PhysicsMass(1f, Vector3.Zero));
            world.Entities.AddComponent(e, new Jump(5f, 0f, i % 2 == 0));
        }
        for (int i = 0; i < 20; i++) world.Entities.Instantiate(world.SoldierBurst);
        world.Host.Step(30);

        Assert.Equal(0, SteadyAllocation.Of(() => world.Host.Step(10)));
        Assert.Equal(20, world.Count<SketchSquad.Game.Simulation.Components.DestroyParticleTag>());
    }
}
