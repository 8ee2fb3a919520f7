using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Game;
using SketchSquad.Game.Host;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Input;
using JitterWorld = Jitter2.World;

namespace SketchSquad.Bench.Game;

/// <summary>
/// The whole game frame with the shipped scene and first level and a crowd of soldiers, against a bare Jitter2
/// step of the same bodies; the movement rule's pass alone; and what a steady game frame allocates.
/// </summary>
public sealed class GameBenchmark : IBenchmark
{
    private const float Dt = 1f / 60f;
    // Capsules 0.25 in radius, a little apart, in as many columns as the track between its walls holds.
    private const float Spacing = 0.52f;
    private const float TrackHalfWidth = 5.5f;
    private const float TrackStart = -18f;
    private const int SettleFrames = 10;
    private const int Rounds = 5;
    private const int FramesPerRound = 9;

    public string Name => "game";

    public void Run(BenchContext context)
    {
        string scene = FindContent("scene.json");
        foreach (int count in new[] { 500, 2_000, 5_000 })
        {
            Console.WriteLine($"-- {count:N0} soldiers");
            var profile = Directory.CreateTempSubdirectory("sketchsquad-bench-");
            try
            {
                Measure(context, scene, profile.FullName, count);
            }
            finally
            {
                profile.Delete(recursive: true);
            }
        }
    }

    private static void Measure(BenchContext context, string sceneFile, string profile, int count)
    {
        var pointer = new ScriptedInputSource(new Vector2(540, 960));
        using var host = new GameHost(new GameHostOptions { Profile = profile, Input = pointer });
        host.LoadScene(sceneFile);
        var soldiers = host.Entities.Query().WithAll<SoldierTag>().Build();

        // Start the level the way a player does, then let go: the strokes' soldiers are released and run.
        pointer.Press(new Vector2(270, 850));
        host.Step(34);
        pointer.Release();
        host.Step(2);
        if (GameManager.Instance?.CurrentGameState != GameState.Started)
            throw new InvalidOperationException("the level did not start; the benchmark's input no longer matches the game");

        Spawn(host, count - soldiers.Count);
        host.Step(SettleFrames);
        int before = soldiers.Count;

        using var bare = BareSnapshot(host.Entities);
        bool multithreaded = count >= 2_000;
        var frameTimes = new List<double>();
        var engineTimes = new List<double>();
        var bridgeTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            // Interleaved, so that both see the same load on a shared machine.
            for (int i = 0; i < FramesPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Step();
                frameTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6);
                var step = host.Physics.LastStepTimings;
                engineTimes.Add(step.EngineMs * 1e6);
                bridgeTimes.Add(step.BridgeMs * 1e6);
            }
            bareTimes.Add(context.MedianNs(() => bare.Step(Dt, multithreaded), FramesPerRound));
        }
        int after = soldiers.Count;
        double frameNs = Median(frameTimes), bareNs = Median(bareTimes);
        double engineNs = Median(engineTimes), bridgeNs = Median(bridgeTimes);
        context.Report("soldiers before / after the timed frames", $"{before,8} / {after}");
        context.Report("full game frame (GameHost.Step)", $"{frameNs / 1e6,8:F3} ms");
        context.Report("  of it: Jitter2 step inside the physics bridge", $"{engineNs / 1e6,8:F3} ms");
        context.Report("  of it: the bridge's own work", $"{bridgeNs / 1e6,8:F3} ms");
        context.ReportNsPerItem("  the rest: game rules, scene, tweens (per soldier)", frameNs - engineNs - bridgeNs, count);
        context.Report($"bare Jitter2 step of the same bodies ({(multithreaded ? "multithreaded" : "one thread")})", $"{bareNs / 1e6,8:F3} ms");
        context.Report("game frame / bare physics step", $"{frameNs / bareNs,8:F2} x");
        context.Report("Jitter2 step in the game / bare step", $"{engineNs / bareNs,8:F2} x   (the game's crowd is steered, the bare one coasts)");

        long bareBytes = BenchContext.AllocatedBytes(() => bare.Step(Dt, multithreaded));
        context.Report("bytes allocated per bare Jitter2 step (main thread)", $"{bareBytes,8} B");

        MovementPass(context, host);

        long bytes = BenchContext.AllocatedBytes(host.Step);
        context.Report("bytes allocated per steady game frame (main thread)", $"{bytes,8} B   (goal 0) {(bytes == 0 ? "ok" : "MISSED")}");
        if (bytes > 0) AllocationsBySystem(context, host, bytes);
    }

    /// <summary>Names what allocates: the frame's bytes with each system switched off in turn, for one frame.</summary>
    private static void AllocationsBySystem(BenchContext context, GameHost host, long frameBytes)
    {
        foreach (var system in host.World.Systems)
        {
            if (!system.Enabled) continue;
            system.Enabled = false;
            long without = BenchContext.AllocatedBytes(host.Step);
            system.Enabled = true;
            host.Step();
            if (without != frameBytes) context.Report($"  without {system.Name}", $"{without,8} B   ({frameBytes - without} B in it)");
        }
        foreach (var system in host.World.Systems) system.Enabled = false;
        long scene = BenchContext.AllocatedBytes(host.Step);
        foreach (var system in host.World.Systems) system.Enabled = true;
        context.Report("  with every system off", $"{scene,8} B");
        // The rest is the scene's side of the frame: its components, routines and tweens.
        long world = BenchContext.AllocatedBytes(() => host.World.Update(Dt));
        context.Report("  entity world update alone (an extra world frame)", $"{world,8} B");
    }

    /// <summary>Soldiers through the spawner, as the spawn input places them: a packed block around the camera.</summary>
    private static void Spawn(GameHost host, int count)
    {
        var spawner = SoldierSpawner.Instance ?? throw new InvalidOperationException("the scene has no SoldierSpawner");
        var camera = CameraMover.Instance?.CameraTransform.Position ?? Vector3.Zero;
        int columns = (int)(2 * TrackHalfWidth / Spacing) + 1;
        int rows = (count + columns - 1) / columns;
        float back = MathF.Max(TrackStart, camera.Z - rows * Spacing / 2);
        for (int i = 0; i < count; i++)
        {
            float x = -TrackHalfWidth + (i % columns) * Spacing;
            float z = back + (i / columns) * Spacing;
            // The spawner lifts each soldier above the touched ground.
            spawner.SpawnSoldierAtPosition(new Vector3(x, 0, z));
        }
    }

    private struct Steer : IForEach<MovementSpeed, PhysicsVelocity, Position, PhysicsMass>
    {
        public SoldierMovementFrame Frame;

        public readonly void Execute(int index, Entity entity, ref MovementSpeed movement, ref PhysicsVelocity velocity,
            ref Position position, ref PhysicsMass mass)
        {
            var impulse = SoldierMovementSystem.Impulse(velocity.Linear, position.Value, movement, Frame, out bool released);
            movement.hasBeenInstantiated = released;
            velocity.ApplyLinearImpulse(mass, impulse);
        }
    }

    /// <summary>
    /// The movement rule's per-soldier law over the system's own query, one thread and parallel. The velocities are
    /// written back afterwards so that the game's state is as it was.
    /// </summary>
    private static void MovementPass(BenchContext context, GameHost host)
    {
        var manager = host.Entities;
        var query = manager.Query().WithAll<SoldierTag, MovementSpeed, Position>().WithAll<PhysicsVelocity, PhysicsMass>().Build();
        int count = query.Count;
        var rig = CameraMover.Instance ?? throw new InvalidOperationException("the scene has no camera rig");
        var camera = rig.CameraTransform.Position;
        var steer = new Steer
        {
            Frame = new SoldierMovementFrame(host.World.FixedDeltaTime, camera.X, camera.Z, rig.soldierMaxRadius, false, rig.CameraSpeed),
        };
        var saved = new List<PhysicsVelocity>(count);
        query.CopyComponentsTo(saved);

        var settled = new BenchContext { Warmup = 40, Samples = 41 };
        double single = double.MaxValue, parallel = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            single = Math.Min(single, settled.MedianNs(() => query.ForEach<Steer, MovementSpeed, PhysicsVelocity, Position, PhysicsMass>(ref steer)));
            parallel = Math.Min(parallel, settled.MedianNs(() => query.ParallelForEach<Steer, MovementSpeed, PhysicsVelocity, Position, PhysicsMass>(in steer)));
        }
        context.ReportNsPerItem($"movement pass, one thread ({count:N0} soldiers)", single, count);
        context.ReportNsPerItem($"movement pass, parallel ({manager.MaxParallelism} threads)", parallel, count);
        context.Report("  parallel speed-up", $"{single / parallel,8:F2} x");

        var restore = new Restore { Saved = saved };
        query.ForEach<Restore, PhysicsVelocity>(ref restore);
    }

    private struct Restore : IForEach<PhysicsVelocity>
    {
        public List<PhysicsVelocity> Saved;

        public readonly void Execute(int index, Entity entity, ref PhysicsVelocity velocity) => velocity = Saved[index];
    }

    /// <summary>
    /// A Jitter2 world holding the solid bodies of the game's world as they stand: statics as static boxes,
    /// bodies with a velocity as dynamic ones with the same mass, undamped, never asleep. Triggers exert no force
    /// in the game and are left out.
    /// </summary>
    private static JitterWorld BareSnapshot(EntityManager manager)
    {
        var world = new JitterWorld { AllowDeactivation = false };
        var query = manager.Query().WithAll<PhysicsCollider, Position>().Build();
        var entities = new List<Entity>();
        query.CopyEntitiesTo(entities);
        foreach (var e in entities)
        {
            var collider = manager.GetComponent<PhysicsCollider>(e);
            if (collider.IsTrigger) continue;
            var p = manager.GetComponent<Position>(e).Value + collider.Shape.Offset;
            var body = world.CreateRigidBody();
            body.AddShape(ShapeOf(collider.Shape));
            body.Position = new JVector(p.X, p.Y, p.Z);
            if (manager.HasComponent<PhysicsVelocity>(e) && manager.HasComponent<PhysicsMass>(e))
            {
                var mass = manager.GetComponent<PhysicsMass>(e);
                var v = manager.GetComponent<PhysicsVelocity>(e).Linear;
                body.Damping = (0, 0);
                body.SetMassInertia(new JSymmetricMatrix(0, 0, 0, 0, 0, 0), mass.InverseMass, true);
                body.Velocity = new JVector(v.X, v.Y, v.Z);
            }
            else
            {
                body.MotionType = MotionType.Static;
            }
        }
        return world;
    }

    private static RigidBodyShape ShapeOf(BodyShape shape) => shape.Kind switch
    {
        ShapeKind.Box => new BoxShape(shape.Size.X, shape.Size.Y, shape.Size.Z),
        ShapeKind.Sphere => new SphereShape(shape.Radius),
        ShapeKind.Capsule => new CapsuleShape(shape.Radius, shape.Size.Y - 2 * shape.Radius),
        _ => throw new InvalidOperationException($"no bare shape for {shape.Kind}"),
    };

    private static string FindContent(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", file);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"content/{file} not found above {AppContext.BaseDirectory}");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
