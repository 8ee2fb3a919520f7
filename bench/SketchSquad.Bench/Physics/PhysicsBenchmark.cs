using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SketchSquad.Bench.Shared;
using SketchSquad.Entities;
using SketchSquad.Physics.Bridge;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using World = Jitter2.World;

namespace SketchSquad.Bench.Physics;

/// <summary>
/// A running crowd of soldier capsules: one physics frame through the entity bridge against a bare Jitter2 step
/// of the same bodies set up by hand, the bridge's allocations per step, and the cost of losing 500 soldiers at once.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    const float Dt = 1f / 60f;
    const int Removed = 500;
    const int WarmupSteps = 300;

    public string Name => "physics";

    public void Run(BenchContext context)
    {
        foreach (int count in new[] { 2_000, 10_000 })
        {
            Console.WriteLine($"-- {count} soldiers");
            using var bare = BareCrowd(count, out var bareBodies);
            var (manager, bridge, soldiers) = BridgeCrowd(count);
            using var _ = bridge;
            // Long enough for the step's code to reach its optimised tier: 30 steps left the first size measuring
            // half-compiled sync loops.
            for (int i = 0; i < WarmupSteps; i++)
            {
                bare.Step(Dt, count >= 2000);
                bridge.BeginFrame();
                bridge.Step();
            }

            // Interleave the samples so both see the same machine load.
            var bareTimes = new List<double>();
            var bridgeTimes = new List<double>();
            var touchedTimes = new List<double>();
            var parts = new StepParts();
            for (int round = 0; round < 15; round++)
            {
                bareTimes.Add(context.MedianNs(() => bare.Step(Dt, count >= 2000), 9));
                touchedTimes.Add(TouchedStepNs(bare, bareBodies, count >= 2000, 9));
                bridgeTimes.Add(context.MedianNs(() => { bridge.BeginFrame(); bridge.Step(); parts.Add(bridge.LastStepTimings); }, 9));
            }
            double bareNs = Stats.Median(bareTimes), bridgeNs = Stats.Median(bridgeTimes);
            context.Report("bare Jitter2 step", $"{bareNs / 1e6,8:F3} ms");
            context.Report("bridge physics frame", $"{bridgeNs / 1e6,8:F3} ms   ({bridge.CollisionEvents.Length} collision events)");
            context.ReportRatio("bridge / bare", bridgeNs, bareNs, 1.1);
            double touchedNs = Stats.Median(touchedTimes);
            context.Report("bare step after writing every velocity", $"{touchedNs / 1e6,8:F3} ms   (bridge / this {bridgeNs / touchedNs:F2} x)");
            context.Report("bridge's own work per step (median)", $"{Stats.Median(parts.Own),8:F3} ms   (medians: in {Stats.Median(parts.In):F3}, out {Stats.Median(parts.Out):F3}; beside the copy out: pairs {Stats.Median(parts.Pairs):F3}, events {Stats.Median(parts.Events):F3})");
            context.Report("engine step inside the bridge (median)", $"{Stats.Median(parts.Engine),8:F3} ms   ({Stats.Median(parts.Engine) * 1e6 / bareNs:F2} x bare)");
            if (count == 10_000)
                context.Goal("10,000 soldiers per physics frame", $"{bridgeNs / 1e6,8:F3} ms", bridgeNs <= 12e6, "<= 12 ms");

            long bytes = BenchContext.AllocatedBytes(() => { bridge.BeginFrame(); bridge.Step(); });
            context.Goal("bridge bytes allocated per steady step", $"{bytes,8} B", bytes == 0, "0");

            MeasureRemoval(context, manager, bridge, soldiers, bridgeNs);
            MeasureBareRemoval(context, bare, bareBodies);
        }
    }

    // Any game writes its bodies' velocities between steps, which hands their cache lines to the main thread; the
    // engine's workers then fetch them back. This baseline pays that too; only the step is timed.
    static double TouchedStepNs(World world, List<RigidBody> bodies, bool multithread, int samples)
    {
        var times = new List<double>(samples);
        for (int i = 0; i < samples; i++)
        {
            foreach (var body in bodies)
            {
                ref var data = ref body.Data;
                var (linear, angular) = (data.Velocity, data.AngularVelocity);
                data.Velocity = linear;
                data.AngularVelocity = angular;
            }
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt, multithread);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1e6);
        }
        return Stats.Median(times);
    }

    static void MeasureRemoval(BenchContext context, EntityManager manager, PhysicsWorld bridge, List<Entity> soldiers, double frameNs)
    {
        var times = new List<double>();
        var refill = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            int start = round * Removed * 2 % (soldiers.Count - Removed);
            for (int i = start; i < start + Removed; i++) manager.DestroyEntity(soldiers[i]);
            long t0 = Stopwatch.GetTimestamp();
            bridge.BeginFrame();
            bridge.Step();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

            // Put the same number back behind the crowd, so every round starts from a full crowd.
            for (int i = start; i < start + Removed; i++)
                soldiers[i] = Soldier(manager, CrowdLayout.SoldierPosition(i - start, soldiers.Count) - new Vector3(0, 0, 20 + round * 12));
            t0 = Stopwatch.GetTimestamp();
            bridge.BeginFrame();
            bridge.Step();
            refill.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        double removal = Stats.Median(times);
        context.Goal($"frame removing {Removed} soldiers", $"{removal,8:F3} ms", removal < 16.7, "< 16.7 ms", $"(steady frame {frameNs / 1e6:F3} ms)");
        context.Report($"frame adding {Removed} soldiers (parked bodies)", $"{Stats.Median(refill),8:F3} ms");
    }

    static void MeasureBareRemoval(BenchContext context, World world, List<RigidBody> bodies)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Removed; i++) world.Remove(bodies[i]);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        context.Report($"bare Jitter2 World.Remove of {Removed} running bodies", $"{ms,8:F3} ms   ({ms * 1000 / Removed:F1} µs each)");
    }

    static World BareCrowd(int count, out List<RigidBody> soldiers)
    {
        var world = new World { AllowDeactivation = false };
        AddStatic(world, CrowdLayout.GroundSize(count), CrowdLayout.GroundPosition);
        AddStatic(world, CrowdLayout.WallSize, CrowdLayout.WallPosition(count, -1));
        AddStatic(world, CrowdLayout.WallSize, CrowdLayout.WallPosition(count, 1));
        soldiers = new List<RigidBody>(count);
        var frozen = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        for (int i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new CapsuleShape(CrowdLayout.Radius, CrowdLayout.Height - 2 * CrowdLayout.Radius));
            body.Damping = (0, 0);
            body.SetMassInertia(frozen, 1f, true);
            var p = CrowdLayout.SoldierPosition(i, count);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.Velocity = new JVector(0, 0, CrowdLayout.Speed);
            soldiers.Add(body);
        }
        return world;
    }

    static void AddStatic(World world, Vector3 size, Vector3 position)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(size.X, size.Y, size.Z));
        body.MotionType = MotionType.Static;
        body.Position = new JVector(position.X, position.Y, position.Z);
    }

    static (EntityManager, PhysicsWorld, List<Entity>) BridgeCrowd(int count)
    {
        var manager = new EntityManager();
        var bridge = new PhysicsWorld(manager) { DebugDrawEnabled = false };
        Static(manager, CrowdLayout.GroundSize(count), CrowdLayout.GroundPosition);
        Static(manager, CrowdLayout.WallSize, CrowdLayout.WallPosition(count, -1));
        Static(manager, CrowdLayout.WallSize, CrowdLayout.WallPosition(count, 1));
        var soldiers = new List<Entity>(count);
        for (int i = 0; i < count; i++) soldiers.Add(Soldier(manager, CrowdLayout.SoldierPosition(i, count)));
        return (manager, bridge, soldiers);
    }

    static Entity Soldier(EntityManager manager, Vector3 position)
    {
        var e = manager.CreateEntity();
        manager.AddComponent(e, new Position(position));
        manager.AddComponent(e, Rotation.Identity);
        manager.AddComponent(e, new PhysicsCollider(BodyShape.Capsule(CrowdLayout.Radius, CrowdLayout.Height)));
        manager.AddComponent(e, new PhysicsVelocity(new Vector3(0, 0, CrowdLayout.Speed)));
        manager.AddComponent(e, new PhysicsMass(1f, Vector3.Zero));
        return e;
    }

    static void Static(EntityManager manager, Vector3 size, Vector3 position)
    {
        var e = manager.CreateEntity();
        manager.AddComponent(e, new Position(position));
        manager.AddComponent(e, Rotation.Identity);
        manager.AddComponent(e, new PhysicsCollider(BodyShape.Box(size)));
    }

    sealed class StepParts
    {
        public readonly List<double> Own = [], In = [], Pairs = [], Out = [], Events = [], Engine = [];

        public void Add(in PhysicsStepTimings t)
        {
            Own.Add(t.BridgeMs);
            In.Add(t.SyncInMs);
            Pairs.Add(t.PairsMs);
            Out.Add(t.SyncOutMs);
            Events.Add(t.EventsMs);
            Engine.Add(t.EngineMs);
        }
    }
}
