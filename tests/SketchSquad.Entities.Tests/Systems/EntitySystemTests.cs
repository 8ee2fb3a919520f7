using SketchSquad.Entities.Tests.Fixtures;

namespace SketchSquad.Entities.Tests.Systems;

public class EntitySystemTests
{
    readonly List<string> _log = new();

    public abstract class Logged : EntitySystem
    {
        public List<string> Log = new();
        protected override void OnUpdate() => Log.Add(Name);
    }

    public sealed class Plain1 : Logged;
    public sealed class Plain2 : Logged;
    public sealed class Plain3 : Logged;

    [RunsAfter(typeof(Late))]
    public sealed class Later : Logged;

    public sealed class Late : Logged;

    [RunsBefore(typeof(Plain1))]
    public sealed class Early : Logged;

    [InPhase(SystemPhase.Presentation)]
    public sealed class Drawn : Logged;

    T Add<T>(World world, SystemPhase? phase = null, Type[]? after = null, Type[]? before = null)
        where T : Logged, new() => world.AddSystem(new T { Log = _log }, phase, after, before);

    [Fact]
    public void Constraints_order_systems_and_the_rest_keep_registration_order()
    {
        var world = new World();
        Add<Drawn>(world);
        Add<Later>(world);
        Add<Plain1>(world);
        Add<Plain2>(world, after: [typeof(Plain3)]);
        Add<Early>(world);
        Add<Late>(world);
        Add<Plain3>(world);

        world.Update(1 / 60f);

        Assert.Equal(["Early", "Plain1", "Late", "Later", "Plain3", "Plain2", "Drawn"], _log);
    }

    public sealed class CycleA : Logged;
    public sealed class CycleB : Logged;
    public sealed class CycleC : Logged;

    [Fact]
    public void A_cycle_is_an_error_naming_the_systems_in_it()
    {
        var world = new World();
        Add<Plain1>(world, before: [typeof(CycleA)]);
        Add<CycleA>(world, after: [typeof(CycleC)]);
        Add<CycleB>(world, after: [typeof(CycleA)]);
        Add<CycleC>(world, after: [typeof(CycleB)]);
        Add<Plain2>(world, after: [typeof(CycleB)]);

        var error = Assert.Throws<InvalidOperationException>(world.ResolveOrder);
        Assert.Contains("CycleA", error.Message);
        Assert.Contains("CycleB", error.Message);
        Assert.Contains("CycleC", error.Message);
        Assert.DoesNotContain("Plain", error.Message);
    }

    [Fact]
    public void Constraints_across_phases_are_ignored()
    {
        var world = new World();
        Add<Plain1>(world, phase: SystemPhase.Initialisation, after: [typeof(Plain2)]);
        Add<Plain2>(world, after: [typeof(Plain1)]);
        world.Update(1 / 60f);
        Assert.Equal(["Plain1", "Plain2"], _log);
    }

    public sealed class NeedsHealth : EntitySystem
    {
        public List<string> Log = new();
        protected override void OnCreate() => RequireForUpdate(Entities.Query().WithAll<Health>().Build());
        protected override void OnStartRunning() => Log.Add("start");
        protected override void OnUpdate() => Log.Add("update");
        protected override void OnStopRunning() => Log.Add("stop");
    }

    [Fact]
    public void Required_queries_start_and_stop_the_system()
    {
        var world = new World();
        var system = world.AddSystem(new NeedsHealth());

        world.Update(0.1f);
        Assert.Empty(system.Log);
        var e = world.Entities.CreateEntity(ComponentType.Of<Health>());
        world.Update(0.1f);
        world.Update(0.1f);
        Assert.Equal(["start", "update", "update"], system.Log);

        world.Entities.DestroyEntity(e);
        world.Update(0.1f);
        world.Update(0.1f);
        world.Entities.CreateEntity(ComponentType.Of<Health>());
        world.Update(0.1f);
        system.Enabled = false;
        world.Update(0.1f);
        world.Update(0.1f);
        Assert.Equal(["start", "update", "update", "stop", "start", "update", "stop"], system.Log);
        Assert.False(system.IsRunning);
    }

    [InPhase(SystemPhase.FixedSimulation)]
    public sealed class CountsSteps : EntitySystem
    {
        public int Steps;
        protected override void OnUpdate() => Steps++;
    }

    [Theory]
    [InlineData(1 / 60f, 10, 10)]
    [InlineData(1 / 30f, 10, 20)]
    [InlineData(1 / 120f, 10, 5)]
    [InlineData(1 / 144f, 144, 60)]
    [InlineData(1f, 3, 15)] // capped at five steps a frame, the rest dropped
    [InlineData(0f, 4, 0)]
    public void Fixed_sub_phase_runs_once_per_step_due(float delta, int frames, int expectedSteps)
    {
        var world = new World();
        var system = world.AddSystem(new CountsSteps());
        for (int i = 0; i < frames; i++) world.Update(delta);
        Assert.Equal(expectedSteps, system.Steps);
        Assert.Equal(frames, world.Time.FrameCount);
        Assert.Equal(delta * frames, world.Time.ElapsedTime, 4);
    }

    [Fact]
    public void Time_tells_whether_a_fixed_step_ran_this_frame()
    {
        var world = new World();
        var ran = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            world.Update(1 / 120f);
            ran.Add(world.Time.FixedStepRan);
        }
        Assert.Equal([false, true, false, true], ran);
        Assert.Equal(1 / 60f, world.Time.FixedDeltaTime);
    }
}
