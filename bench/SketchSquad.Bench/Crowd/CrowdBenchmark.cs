using System.Diagnostics;
using System.Numerics;
using SketchSquad.Bench.Shared;
using SketchSquad.Entities;
using SketchSquad.Game;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Host;
using SketchSquad.Physics.Bridge;
using SketchSquad.Physics.Components;
using SketchSquad.Physics.Space;

namespace SketchSquad.Bench.Crowd;

public sealed class Crowd1000Benchmark() : CrowdBenchmark(1_000);

public sealed class Crowd3000Benchmark() : CrowdBenchmark(3_000);

public sealed class Crowd10000Benchmark() : CrowdBenchmark(10_000);

/// <summary>
/// The crowd players meet: the shipped scene with a level whose gates multiply a drawn squad to about
/// <see cref="Target"/> soldiers, driven by a scripted pointer through the real host, measured once the crowd is
/// packed and held behind the camera by the movement law. Each frame is split into the engine's step, the bridge's
/// own work, the crowd's own work and the rest; beside it, in the same frames, a bare Jitter2 world with the same
/// bodies, copied at the measuring moment and steered by the same law.
/// </summary>
public abstract class CrowdBenchmark(int target) : IBenchmark
{
    const float Dt = 1f / 60f;
    // The squad's strokes end at this frame (Crowd/levels/draw-squad.json).
    const int ScriptEnds = 156;
    // Past the last gate, the count must hold this long: copies appear a frame after their soldier's pass.
    const int StableFrames = 30;
    const int MaxRampFrames = 2_400;
    // After the last copy, the crowd closes up against its circle.
    const int PackFrames = 60;
    const int WarmFrames = 10;
    const int MeasuredFrames = 40;
    const int AllocationFrames = 10;
    // "About" the target: the gates make what the crowd's spread lets them make.
    const double CountTolerance = 0.15;

    public int Target { get; } = target;

    public string Name => $"crowd-{Target}";

    public void Run(BenchContext context)
    {
        var profile = Directory.CreateTempSubdirectory("sketchsquad-bench-");
        try
        {
            Measure(context, profile.FullName);
        }
        finally
        {
            profile.Delete(recursive: true);
        }
    }

    void Measure(BenchContext context, string profile)
    {
        string level = BenchFiles.Fixture(Path.Combine("Crowd", "levels", $"crowd-{Target}.json"));
        var script = InputScript.Load(BenchFiles.Fixture(Path.Combine("Crowd", "levels", "draw-squad.json")));
        using var host = new GameHost(new GameHostOptions { Profile = profile, Input = new ScriptedPointer(script, new Vector2(540, 960)) });
        host.LoadScene(BenchFiles.Content("scene.json"), [level]);
        var soldiers = host.Entities.Query().WithAll<SoldierTag, Position>().Build();
        Console.WriteLine($"  level {Path.GetFileName(level)}, squad drawn by draw-squad.json");

        var ramp = Ramp(host, soldiers, out int frames, out double rampSeconds);
        if (GameManager.Instance?.CurrentGameState != GameState.Started)
            throw new InvalidOperationException($"the level is {GameManager.Instance?.CurrentGameState} after {frames} frames, not running; the fixture no longer fits the game");
        context.Report("soldiers by frame (drawn, then through the gates)", ramp);
        host.Step(PackFrames);
        frames += PackFrames;
        int count = soldiers.Count;
        context.Goal($"soldiers the level makes (frame {frames}, {rampSeconds:F1} s to get there)", $"{count,8:N0}",
            Math.Abs(count - Target) <= Target * CountTolerance, $"about {Target:N0}, within {CountTolerance:P0}");
        var positions = new List<Vector3>();
        CopyPositions(host, soldiers, positions);
        context.Report("packing in the game at the measuring moment", CrowdPacking.Of(positions).ToString());

        bool deterministic = host.Physics.Deterministic;
        bool multithreaded = host.Physics.BodyCount >= new PhysicsSpaceSettings().MultithreadThreshold;
        using var bare = BareWorld.Mirror(host.Entities, deterministic);
        var split = new FrameSplit();
        var bareTimes = new List<double>();
        for (int i = 0; i < WarmFrames + MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            double frameNs = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            if (host.Physics.StepsThisFrame != 1)
                throw new InvalidOperationException($"{host.Physics.StepsThisFrame} physics steps in a headless frame; the split assumes one");
            var steering = SteeringOf(host);

            start = Stopwatch.GetTimestamp();
            bare.Step(Dt, multithreaded);
            double bareNs = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            bare.Steer(steering);
            if (i < WarmFrames) continue;
            split.Add(frameNs, host.Physics.LastStepTimings);
            bareTimes.Add(bareNs);
        }
        count = soldiers.Count;
        CopyPositions(host, soldiers, positions);
        var gamePacking = CrowdPacking.Of(positions);
        bare.CopySoldierPositions(positions);
        var barePacking = CrowdPacking.Of(positions);

        double frame = split.Frame, bareStep = Stats.Median(bareTimes);
        string threads = multithreaded ? "multithreaded" : "one thread";
        context.Report($"bodies: in the bridge / in the bare world (no triggers)", $"{host.Physics.BodyCount,8:N0} / {bare.BodyCount:N0}   ({threads}{(deterministic ? ", deterministic" : "")})");
        context.Report($"full game frame, median of {MeasuredFrames} (GameHost.Step)", $"{frame / 1e6,8:F3} ms   (worst {split.Worst / 1e6:F3} ms, {count:N0} soldiers)");
        context.Report("  physics engine: Jitter2 step inside the bridge", $"{split.Engine / 1e6,8:F3} ms");
        context.Report("    of which the broad phase (tree update and pair scan)", $"{split.BroadPhase / 1e6,8:F3} ms   (reinserting moved boxes, one thread: {split.TreeReinsert / 1e6:F3} ms)");
        context.Report("  bridge: its own work around the step", $"{split.Bridge / 1e6,8:F3} ms");
        context.Report("  crowd: the soldiers' own separation work", $"{split.Crowd / 1e6,8:F3} ms   {CrowdWorkNote}");
        context.Report("    of which finding soldiers' pairs with other bodies", $"{split.CrowdPairs / 1e6,8:F3} ms   (in place of the engine's tree)");
        context.Report("  game rules, scene and tweens: the rest of the frame", $"{split.Rest / 1e6,8:F3} ms   ({split.Rest / count:F0} ns a soldier)");
        context.Report("  drawing", "       -     (headless; bench/window-fps.sh measures the window)");
        context.Report($"bare Jitter2 step of the same bodies, same {MeasuredFrames} frames", $"{bareStep / 1e6,8:F3} ms   ({threads}, steered by the same law between steps)");
        context.Report("packing in the game after the timed frames", gamePacking.ToString());
        context.Report("packing in the bare world after the timed frames", barePacking.ToString());
        context.Report("game frame / bare step", $"{frame / bareStep,8:F2} x");
        context.Report("physics in the game (engine + bridge) / bare step", $"{split.Physics / bareStep,8:F2} x");

        var (gameBytes, gameMainBytes) = BytesPerFrame(() => host.Step());
        var steer = SteeringOf(host);
        var (bareBytes, _) = BytesPerFrame(() => { bare.Step(Dt, multithreaded); bare.Steer(steer); });
        context.Report("bytes per steady game frame, every thread / main thread", $"{gameBytes,8:N0} / {gameMainBytes:N0} B");
        context.Report("bytes per bare Jitter2 step, every thread", $"{bareBytes,8:N0} B");
        // Last, as it stops the crowd: the frame with the physics step off shows what the rest allocates.
        var physics = host.World.Systems.First(s => s.Name == "PhysicsStepSystem");
        physics.Enabled = false;
        var (restBytes, _) = BytesPerFrame(() => host.Step());
        physics.Enabled = true;
        long stepBeyondBare = Math.Max(0, gameBytes - restBytes - bareBytes);
        context.Report("  of the game's: outside the physics step / the step beyond a bare one", $"{restBytes,8:N0} / {stepBeyondBare:N0} B");

        Goals(context, count, frame, bareStep, split.Physics, restBytes + stepBeyondBare);
    }

    void Goals(BenchContext context, int count, double frameNs, double bareNs, double physicsNs, long bytesOutsideEngine)
    {
        if (Target <= 1_000)
            context.Goal($"~1,000 soldiers in a real level: a headless frame", $"{frameNs / 1e6,8:F3} ms", frameNs <= 4e6, "<= 4 ms");
        if (Target >= 10_000)
        {
            context.Goal($"10,000 packed soldiers: a full simulated frame", $"{frameNs / 1e6,8:F3} ms", frameNs <= 16.7e6, "<= 16.7 ms");
            context.Goal("10,000 packed soldiers: game frame / bare Jitter2 step", $"{frameNs / bareNs,8:F2} x", frameNs <= 0.15 * bareNs, "<= 0.15 x");
        }
        // Set for 2,000 and 10,000; the physics benchmark holds the loose 2,000.
        if (Target >= 2_000)
            context.Goal($"{Target:N0} packed soldiers: bridge (engine + own work) / bare step", $"{physicsNs / bareNs,8:F2} x", physicsNs <= 1.1 * bareNs, "<= 1.10 x");
        context.Goal($"bytes per steady frame outside Jitter2 ({count:N0} soldiers)", $"{bytesOutsideEngine,8:N0} B", bytesOutsideEngine == 0, "0");
    }

    /// <summary>
    /// Steps until the squad is drawn, the crowd's circle is past the last gate and the count has held a while; the
    /// count every 60 frames.
    /// </summary>
    static string Ramp(GameHost host, EntityQuery soldiers, out int frames, out double seconds)
    {
        // The layout becomes entities in the first frames; its gates are looked up once they exist.
        float? lastGate = null;
        var ramp = new List<string>();
        int last = -1, since = 0;
        long start = Stopwatch.GetTimestamp();
        for (frames = 1; frames <= MaxRampFrames; frames++)
        {
            host.Step();
            int n = soldiers.Count;
            if (n != last) (last, since) = (n, frames);
            if (frames % 60 == 0) ramp.Add($"{frames}:{n}");
            if (frames <= ScriptEnds || n == 0 || frames - since < StableFrames) continue;
            lastGate ??= LastGateZ(host.Entities);
            // The circle that holds the crowd is wholly past the last gate; a straggler left behind does not count.
            var rig = CameraMover.Instance ?? throw new InvalidOperationException("the scene has no camera rig");
            if (rig.CameraTransform.Position.Z - rig.soldierMaxRadius > lastGate + 1) break;
        }
        seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return string.Join(" ", ramp);
    }

    static float LastGateZ(EntityManager manager)
    {
        var gates = manager.Query().WithAll<MultiplierComponent, Position>().WithNone<SoldierTag>().Build();
        var positions = new List<Position>();
        gates.CopyComponentsTo(positions);
        if (positions.Count == 0) throw new InvalidOperationException("the crowd level has no multiplier gate");
        return positions.Max(p => p.Value.Z);
    }

    /// <summary>The values the movement law steered by in the frame just run.</summary>
    static SoldierMovementFrame SteeringOf(GameHost host)
    {
        var rig = CameraMover.Instance ?? throw new InvalidOperationException("the scene has no camera rig");
        var camera = rig.CameraTransform.Position;
        return new SoldierMovementFrame(host.World.FixedDeltaTime, camera.X, camera.Z, rig.soldierMaxRadius,
            host.Scene.Input.PointerHeld, rig.CameraSpeed);
    }

    /// <summary>The soldiers' body centres, which the template's collider offset puts apart from their positions.</summary>
    static void CopyPositions(GameHost host, EntityQuery soldiers, List<Vector3> into)
    {
        var entities = new List<Entity>();
        soldiers.CopyEntitiesTo(entities);
        into.Clear();
        foreach (var e in entities)
        {
            var p = host.Entities.GetComponent<Position>(e).Value;
            if (host.Entities.HasComponent<PhysicsCollider>(e)) p += host.Entities.GetComponent<PhysicsCollider>(e).Shape.Offset;
            into.Add(p);
        }
    }

    /// <summary>Bytes per call over <see cref="AllocationFrames"/> calls: on every thread, and on this one.</summary>
    static (long All, long Main) BytesPerFrame(Action frame)
    {
        frame();
        long all = GC.GetTotalAllocatedBytes(precise: true), main = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AllocationFrames; i++) frame();
        return ((GC.GetTotalAllocatedBytes(precise: true) - all) / AllocationFrames,
            (GC.GetAllocatedBytesForCurrentThread() - main) / AllocationFrames);
    }

    const string CrowdWorkNote = "(inside the physics step, apart from the bridge's own work)";

    static double CrowdWorkMs(in PhysicsStepTimings timings) => timings.CrowdMs;

    sealed class FrameSplit
    {
        readonly List<double> _frame = [], _engine = [], _bridge = [], _crowd = [], _crowdPairs = [], _rest = [], _physics = [], _broadPhase = [], _treeReinsert = [];

        public double Frame => Stats.Median(_frame);
        public double Worst => _frame.Count == 0 ? double.NaN : _frame.Max();
        public double Engine => Stats.Median(_engine);
        public double BroadPhase => Stats.Median(_broadPhase);
        public double TreeReinsert => Stats.Median(_treeReinsert);
        public double Bridge => Stats.Median(_bridge);
        public double Crowd => Stats.Median(_crowd);
        public double CrowdPairs => Stats.Median(_crowdPairs);
        public double Rest => Stats.Median(_rest);
        public double Physics => Stats.Median(_physics);

        public void Add(double frameNs, in PhysicsStepTimings step)
        {
            double crowd = CrowdWorkMs(step) * 1e6;
            _frame.Add(frameNs);
            _engine.Add(step.EngineMs * 1e6);
            _broadPhase.Add(step.BroadPhaseMs * 1e6);
            _treeReinsert.Add(step.TreeReinsertMs * 1e6);
            _bridge.Add((step.TotalMs - step.EngineMs) * 1e6 - crowd);
            _crowd.Add(crowd);
            _crowdPairs.Add(step.CrowdPairsMs * 1e6);
            _physics.Add(step.TotalMs * 1e6);
            _rest.Add(frameNs - step.TotalMs * 1e6);
        }
    }
}
