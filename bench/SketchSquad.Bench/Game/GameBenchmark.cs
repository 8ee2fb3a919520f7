using System.Diagnostics;
using System.Numerics;
using SketchSquad.Bench.Shared;
using SketchSquad.Entities;
using SketchSquad.Game;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Host;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Bench.Game;

/// <summary>
/// The whole game frame with the shipped scene and first level and a crowd of soldiers, against a bare Jitter2
/// step of the same bodies; the movement rule's pass alone; and what a steady game frame allocates.
/// </summary>
public sealed class GameBenchmark : IBenchmark
{
    const float Dt = 1f / 60f;
    // Capsules 0.25 in radius, a little apart, in as many columns as the track between its walls holds.
    const float Spacing = 0.52f;
    const float TrackHalfWidth = 5.5f;
    const float TrackStart = -18f;
    const int SettleFrames = 10;
    const int Rounds = 7;
    const int FramesPerRound = 9;
    const int SettledFrames = 240;
    const int CoastFrames = 180;

    public string Name => "game";

    public void Run(BenchContext context)
    {
        string scene = BenchFiles.Content("scene.json");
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

    static void Measure(BenchContext context, string sceneFile, string profile, int count)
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

        using var bare = BareWorld.Mirror(host.Entities, host.Physics.Deterministic);
        int bareBodies = bare.BodyCount;
        bool multithreaded = count >= 2_000;
        var frameTimes = new List<double>();
        var engineTimes = new List<double>();
        var restTimes = new List<double>();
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
                restTimes.Add(frameTimes[^1] - (step.EngineMs + step.BridgeMs) * 1e6);
            }
            bareTimes.Add(context.MedianNs(() => bare.Step(Dt, multithreaded), FramesPerRound));
        }
        int after = soldiers.Count;
        double frameNs = Stats.Median(frameTimes), bareNs = Stats.Median(bareTimes);
        double engineNs = Stats.Median(engineTimes), bridgeNs = Stats.Median(bridgeTimes);
        context.Report("soldiers before / after the timed frames", $"{before,8} / {after}");
        context.Report("bodies: in the bridge / in the bare world (no triggers)", $"{host.Physics.BodyCount,8} / {bareBodies}");
        context.Report("full game frame (GameHost.Step)", $"{frameNs / 1e6,8:F3} ms");
        context.Report("  of it: Jitter2 step inside the physics bridge", $"{engineNs / 1e6,8:F3} ms");
        context.Report("  of it: the bridge's own work", $"{bridgeNs / 1e6,8:F3} ms");
        context.ReportNsPerItem("  the rest: game rules, scene, tweens (per soldier)", Stats.Median(restTimes), count);
        context.Report($"bare Jitter2 step of the same bodies ({(multithreaded ? "multithreaded" : "one thread")})", $"{bareNs / 1e6,8:F3} ms");
        context.Report("game frame / bare physics step", $"{frameNs / bareNs,8:F2} x");
        context.Report("Jitter2 step in the game / bare step", $"{engineNs / bareNs,8:F2} x   (the game's crowd is steered, the bare one coasts)");

        long bareBytes = BenchContext.AllocatedBytes(() => bare.Step(Dt, multithreaded));
        context.Report("bytes allocated per bare Jitter2 step (main thread)", $"{bareBytes,8} B");

        MovementPass(context, host);
        Coasting(context, host, engineNs, bare, multithreaded);

        long early = BytesPerFrame(host, 20);
        context.Report("bytes per game frame, crowd still packing (main thread)", $"{early,8} B");
        // Contacts keep forming while the steered crowd packs against its circle; let it settle.
        host.Step(SettledFrames);
        long bytes = BytesPerFrame(host, 60);
        context.Report($"bytes per steady game frame, after {SettledFrames} more frames", $"{bytes,8} B   ({soldiers.Count} soldiers; Jitter2's own included)");
        AllocationsBySystem(context, host);
    }

    /// <summary>Main-thread bytes per frame, averaged over <paramref name="frames"/> frames.</summary>
    static long BytesPerFrame(GameHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    /// <summary>Splits the frame's bytes: the physics step, and the scene's side (every system off).</summary>
    static void AllocationsBySystem(BenchContext context, GameHost host)
    {
        var physics = host.World.Systems.First(s => s.Name == "PhysicsStepSystem");
        physics.Enabled = false;
        long withoutPhysics = BytesPerFrame(host, 20);
        physics.Enabled = true;
        host.Step(5);
        foreach (var system in host.World.Systems) system.Enabled = false;
        long scene = BytesPerFrame(host, 20);
        foreach (var system in host.World.Systems) system.Enabled = true;
        // The goal is ours alone: what Jitter2 allocates inside its step is not ours to hold at zero.
        context.Goal("  of them outside the physics step", $"{withoutPhysics,8} B", withoutPhysics == 0, "0");
        context.Report("  of them with every entity system off (the scene's side)", $"{scene,8} B");
    }

    /// <summary>
    /// The physics step in the game with the movement rule off, so that the crowd coasts as the bare one does,
    /// against the bare step in the same rounds: tells the bridge's filters from the steered crowd's contacts.
    /// </summary>
    static void Coasting(BenchContext context, GameHost host, double steeredEngineNs, BareWorld bare, bool multithreaded)
    {
        var movement = host.World.GetSystem<SoldierMovementSystem>();
        movement.Enabled = false;
        // Both crowds coast a while first: a crowd still packing keeps making and breaking contacts, which costs
        // either world three times a settled step, and the game's crowd was steered until now.
        for (int i = 0; i < CoastFrames; i++)
        {
            host.Step();
            bare.Step(Dt, multithreaded);
        }
        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < FramesPerRound; i++)
            {
                host.Step();
                engineTimes.Add(host.Physics.LastStepTimings.EngineMs * 1e6);
            }
            bareTimes.Add(context.MedianNs(() => bare.Step(Dt, multithreaded), FramesPerRound));
        }
        movement.Enabled = true;
        double coasting = Stats.Median(engineTimes), bareNs = Stats.Median(bareTimes);
        context.Report($"Jitter2 step in the game, both coasting {CoastFrames} frames", $"{coasting / 1e6,8:F3} ms   (steered {steeredEngineNs / 1e6:F3} ms)");
        context.Report("  coasting in the game / bare step, same rounds", $"{coasting / bareNs,8:F2} x");
    }

    /// <summary>Soldiers through the spawner, as the spawn input places them: a packed block around the camera.</summary>
    static void Spawn(GameHost host, int count)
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

    struct Steer : IForEach<MovementSpeed, PhysicsVelocity, Position, PhysicsMass>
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
    static void MovementPass(BenchContext context, GameHost host)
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

        // Long enough, with a quiet moment, for the bodies' code to reach its optimised tier before it is timed.
        var settled = new BenchContext { Warmup = 300, Samples = 101 };
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        while (Stopwatch.GetTimestamp() < until)
        {
            query.ForEach<Steer, MovementSpeed, PhysicsVelocity, Position, PhysicsMass>(ref steer);
            query.ParallelForEach<Steer, MovementSpeed, PhysicsVelocity, Position, PhysicsMass>(in steer);
        }
        Thread.Sleep(200);
        double single = double.MaxValue, parallel = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            single = Math.Min(single, settled.MedianNs(() => query.ForEach<Steer, MovementSpeed, PhysicsVelocity, Position, PhysicsMass>(ref steer)));
            parallel = Math.Min(parallel, settled.MedianNs(() => query.ParallelForEach<Steer, MovementSpeed, PhysicsVelocity, Position, PhysicsMass>(in steer)));
        }
        var idle = new Idle();
        double walk = settled.MedianNs(() => query.ForEach<Idle, MovementSpeed, PhysicsVelocity, Position, PhysicsMass>(ref idle));
        context.ReportNsPerItem($"movement pass, one thread ({count:N0} soldiers)", single, count);
        context.ReportNsPerItem("  the same query walked with an empty body", walk, count);
        context.ReportNsPerItem($"movement pass, parallel ({manager.MaxParallelism} threads)", parallel, count);
        context.Report("  parallel speed-up", $"{single / parallel,8:F2} x");

        var restore = new Restore { Saved = saved };
        query.ForEach<Restore, PhysicsVelocity>(ref restore);
    }

    struct Idle : IForEach<MovementSpeed, PhysicsVelocity, Position, PhysicsMass>
    {
        public readonly void Execute(int index, Entity entity, ref MovementSpeed movement, ref PhysicsVelocity velocity,
            ref Position position, ref PhysicsMass mass) { }
    }

    struct Restore : IForEach<PhysicsVelocity>
    {
        public List<PhysicsVelocity> Saved;

        public readonly void Execute(int index, Entity entity, ref PhysicsVelocity velocity) => velocity = Saved[index];
    }
}
