using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using SketchSquad.Entities;

namespace SketchSquad.Bench.Entities;

/// <summary>
/// The entity world against plain arrays in the same run, and the cost of its structural operations. The world
/// is shaped like a crowd level: soldiers in a few archetypes (plain, multiplied, turned), enemies and scenery
/// beside them, and the soldiers' steering query over four components; the plain arrays hold exactly the
/// entities the query visits and run the same per-entity law.
/// </summary>
public sealed class EntitiesBenchmark : IBenchmark
{
    const int BigWorld = 1_000_000;
    // A busy level, which stays in cache: here per-pass and per-chunk costs show, not memory bandwidth.
    const int LevelWorld = 20_000;
    const int Tagged = 100_000;
    const int Instances = 10_000;
    const int Records = 100_000;
    const int Lookups = 1_000_000;
    const float Dt = 1f / 60f;
    // Samples per measurement, in multiples of the context's.
    const int Rounds = 5;

    const double IterationGoal = 1.0;
    const double ChurnGoalNs = 100;

    public string Name => "entities";

    struct Soldier;
    struct Multiplied;
    struct Enemy;
    struct Flag;

    struct Speed
    {
        public float Target;
    }

    struct Velocity
    {
        public Vector3 Value;
    }

    struct Mass
    {
        public float InverseMass;
    }

    struct Owner
    {
        public Entity Value;
    }

    // Written as the game's systems are: the body reads its components into the law's plain inputs and writes the
    // results back once. (A body that reads a component again through its ref after writing it makes the JIT load
    // it back from memory, as it cannot see that nothing else wrote it in between.)
    struct Steer : IForEach<Speed, Velocity, Position, Mass>
    {
        public float Dt;

        public void Execute(int index, Entity entity, ref Speed speed, ref Velocity velocity, ref Position position, ref Mass mass)
        {
            var v = Steered(velocity.Value, speed.Target, mass.InverseMass);
            velocity.Value = v;
            position.Value += v * Dt;
        }
    }

    // One impulse toward the target forward speed with the sideways drift dropped.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
static Vector3 Steered(Vector3 velocity, float targetSpeed, float inverseMass) =>
        velocity + new Vector3(-velocity.X, 0, targetSpeed - velocity.Z) * inverseMass;

    struct SetEach : IForEach<Position, Velocity>
    {
        public CommandBufferWriter Writer;
        public void Execute(int index, Entity entity, ref Position position, ref Velocity velocity) =>
            Writer.SetComponent(index, entity, new Velocity { Value = position.Value });
    }

    struct MarkEach : IForEach<Position>
    {
        public CommandBufferWriter Writer;
        public void Execute(int index, Entity entity, ref Position position) => Writer.AddComponent<Flag>(index, entity);
    }

    struct UnmarkEach : IForEach<Position>
    {
        public CommandBufferWriter Writer;
        public void Execute(int index, Entity entity, ref Position position) => Writer.RemoveComponent<Flag>(index, entity);
    }

    sealed class Goals
    {
        public readonly List<(string Label, string Figure, bool Met)> Rows = new();
        public void Add(string label, string figure, bool met) => Rows.Add((label, figure, met));
    }

    public void Run(BenchContext context)
    {
        var goals = new Goals();
        Iteration(context, goals, BigWorld);
        Iteration(context, goals, LevelWorld);
        // The structural paths are long methods that the runtime first compiles quickly and optimises only after
        // a quiet spell; a game calls them every frame for minutes, so measure them once they have settled.
        var settled = new BenchContext { Warmup = Math.Max(context.Warmup, 40), Samples = context.Samples };
        TagChurn(settled);
        CommandTagChurn(settled, goals);
        Instantiation(settled);
        Playback(settled);
        RandomLookups(settled);

        Console.WriteLine("  goals:");
        foreach (var (label, figure, met) in goals.Rows)
            context.Report("  " + label, $"{figure}   {(met ? "ok" : "MISSED")}");
    }

    /// <summary>A crowd level's world of <paramref name="size"/> entities; returns the soldiers' steering query.</summary>
    static EntityQuery BuildCrowd(EntityManager manager, int size)
    {
        var soldier = manager.GetArchetype(ComponentType.Of<Soldier>(), ComponentType.Of<Speed>(), ComponentType.Of<Velocity>(),
            ComponentType.Of<Position>(), ComponentType.Of<Mass>());
        var multiplied = manager.GetArchetype(ComponentType.Of<Soldier>(), ComponentType.Of<Multiplied>(), ComponentType.Of<Speed>(),
            ComponentType.Of<Velocity>(), ComponentType.Of<Position>(), ComponentType.Of<Mass>());
        var turned = manager.GetArchetype(ComponentType.Of<Soldier>(), ComponentType.Of<Speed>(), ComponentType.Of<Velocity>(),
            ComponentType.Of<Position>(), ComponentType.Of<Mass>(), ComponentType.Of<Rotation>());
        var enemy = manager.GetArchetype(ComponentType.Of<Enemy>(), ComponentType.Of<Velocity>(), ComponentType.Of<Position>(),
            ComponentType.Of<Mass>(), ComponentType.Of<Rotation>(), ComponentType.Of<Owner>());
        var scenery = manager.GetArchetype(ComponentType.Of<Position>(), ComponentType.Of<Rotation>(), ComponentType.Of<Scale>());
        // Spawned interleaved, as a level spawns them; in tenths: 5 soldiers, 2 multiplied, 1 turned, 1 enemy, 1 scenery.
        Archetype[] mix = [soldier, soldier, multiplied, soldier, enemy, soldier, turned, multiplied, soldier, scenery];
        for (int i = 0; i < size; i++)
        {
            var e = manager.CreateEntity(mix[i % mix.Length]);
            if (manager.HasComponent<Speed>(e))
            {
                manager.SetComponent(e, new Speed { Target = 4 + i % 3 });
                manager.SetComponent(e, new Mass { InverseMass = 1f / (1 + i % 4) });
                manager.SetComponent(e, new Velocity { Value = new Vector3(i % 7, 0, -(i % 5)) });
            }
        }
        return manager.Query().WithAll<Soldier, Speed, Velocity>().WithAll<Position, Mass>().Build();
    }

    static void Iteration(BenchContext context, Goals goals, int size)
    {
        var manager = new EntityManager();
        var query = BuildCrowd(manager, size);
        int n = query.Count;
        var speeds = new Speed[n];
        var velocities = new Velocity[n];
        var positions = new Position[n];
        var masses = new Mass[n];
        using (var s = query.RentComponents<Speed>()) s.Span.CopyTo(speeds);
        using (var v = query.RentComponents<Velocity>()) v.Span.CopyTo(velocities);
        using (var m = query.RentComponents<Mass>()) m.Span.CopyTo(masses);
        using (var p = query.RentComponents<Position>()) p.Span.CopyTo(positions);

        int workers = manager.MaxParallelism;
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers };
        // Small worlds repeat the pass within a sample so the timer's resolution does not matter.
        int passes = Math.Max(1, 2_000_000 / size);

        var (arrays, single, singleRatio) = Paired(context, passes,
            () => SteerArrays(speeds, velocities, positions, masses, 0, n),
            () =>
            {
                var body = new Steer { Dt = Dt };
                query.ForEach<Steer, Speed, Velocity, Position, Mass>(ref body);
            });
        var (plainParallel, parallel, parallelRatio) = Paired(context, passes,
            () => Parallel.For(0, workers * 4, options, part =>
            {
                int share = (n + workers * 4 - 1) / (workers * 4);
                SteerArrays(speeds, velocities, positions, masses, part * share, Math.Min(n, (part + 1) * share));
            }),
            () => query.ParallelForEach<Steer, Speed, Velocity, Position, Mass>(new Steer { Dt = Dt }));

        Console.WriteLine($"  steering {n:N0} soldiers in a world of {size:N0} ({query}):");
        context.ReportNsPerItem("plain arrays, one thread", arrays, n);
        context.ReportNsPerItem("query, one thread", single, n);
        context.Report("query one thread / plain arrays", $"{singleRatio,6:F2} x   (goal <= {IterationGoal:F2} x) {(singleRatio <= IterationGoal ? "ok" : "MISSED")}");
        context.ReportNsPerItem($"plain arrays, Parallel.For ({workers} threads)", plainParallel, n);
        context.ReportNsPerItem($"query, parallel ({workers} threads)", parallel, n);
        // Only the single-thread pass has a goal: a parallel pass mostly measures how fast workers wake up.
        context.Report("query parallel / plain arrays parallel", $"{parallelRatio,6:F2} x");
        goals.Add($"iteration / plain arrays, world of {size:N0}", $"{singleRatio,6:F2} x (goal <= {IterationGoal:F2} x)",
            singleRatio <= IterationGoal);

        var steady = new Steer { Dt = Dt };
        long bytes = BenchContext.AllocatedBytes(() =>
        {
            query.ForEach<Steer, Speed, Velocity, Position, Mass>(ref steady);
            query.ParallelForEach<Steer, Speed, Velocity, Position, Mass>(steady);
        });
        context.Report("bytes allocated per pass (one thread + parallel)", $"{bytes} B   (goal 0) {(bytes == 0 ? "ok" : "MISSED")}");
    }

    /// <summary>
    /// Times a baseline and a candidate in alternation, sample by sample (each sample <paramref name="passes"/>
    /// calls), and returns the medians per call and the median of the per-sample ratios. The machine is shared:
    /// a load spike then lands on both sides of one ratio instead of on one variant's whole block of samples.
    /// </summary>
    static (double Baseline, double Candidate, double Ratio) Paired(BenchContext context, int passes, Action baseline, Action candidate)
    {
        double Time(Action action)
        {
            long start = Stopwatch.GetTimestamp();
            for (int p = 0; p < passes; p++) action();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / passes;
        }

        for (int i = 0; i < context.Warmup; i++)
        {
            Time(baseline);
            Time(candidate);
        }
        int samples = context.Samples * Rounds;
        var baselines = new double[samples];
        var candidates = new double[samples];
        var ratios = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            // Alternate which goes first, so neither always runs on caches the other just filled.
            if (i % 2 == 0)
            {
                baselines[i] = Time(baseline);
                candidates[i] = Time(candidate);
            }
            else
            {
                candidates[i] = Time(candidate);
                baselines[i] = Time(baseline);
            }
            ratios[i] = candidates[i] / baselines[i];
        }
        Array.Sort(baselines);
        Array.Sort(candidates);
        Array.Sort(ratios);
        return (baselines[samples / 2], candidates[samples / 2], ratios[samples / 2]);
    }

    // The baselines get the same full optimisation as the query loops, so the ratio compares code, not JIT tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
static void SteerArrays(Speed[] speeds, Velocity[] velocities, Position[] positions, Mass[] masses, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            var v = Steered(velocities[i].Value, speeds[i].Target, masses[i].InverseMass);
            velocities[i].Value = v;
            positions[i].Value += v * Dt;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
static float ReadAll(ComponentLookup<Velocity> lookup, Entity[] order)
    {
        float sum = 0;
        for (int i = 0; i < order.Length; i++) sum += lookup.GetRef(order[i]).Value.Y;
        return sum;
    }

    static void TagChurn(BenchContext context)
    {
        var manager = new EntityManager();
        var entities = new Entity[Tagged];
        for (int i = 0; i < Tagged; i++) entities[i] = manager.CreateEntity(ComponentType.Of<Position>(), ComponentType.Of<Velocity>());
        double ns = context.MedianNs(() =>
        {
            foreach (var e in entities) manager.AddComponent<Flag>(e);
            foreach (var e in entities) manager.RemoveComponent<Flag>(e);
        });
        context.ReportNsPerItem("add then remove a tag directly, 100,000 entities", ns, Tagged);
    }

    /// <summary>
    /// A system marks every soldier from a parallel pass and the buffer plays back; the next frame it unmarks them.
    /// The soldiers span several chunks, so their archetype empties and refills chunks every frame.
    /// </summary>
    static void CommandTagChurn(BenchContext context, Goals goals)
    {
        var manager = new EntityManager();
        BuildCrowd(manager, Tagged * 10 / 8);
        var unmarked = manager.Query().WithAll<Soldier, Position>().WithNone<Flag>().Build();
        var marked = manager.Query().WithAll<Soldier, Position, Flag>().Build();
        int soldiers = unmarked.Count;
        var buffer = new CommandBuffer(manager);

        void Cycle(out double recordNs, out double playNs, out double playCpuNs)
        {
            long start = Stopwatch.GetTimestamp();
            unmarked.ParallelForEach<MarkEach, Position>(new MarkEach { Writer = buffer.AsParallelWriter() });
            recordNs = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            double cpu = ThreadCpuNs();
            start = Stopwatch.GetTimestamp();
            buffer.Playback();
            playNs = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            playCpuNs = ThreadCpuNs() - cpu;
            start = Stopwatch.GetTimestamp();
            marked.ParallelForEach<UnmarkEach, Position>(new UnmarkEach { Writer = buffer.AsParallelWriter() });
            recordNs += Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            cpu = ThreadCpuNs();
            start = Stopwatch.GetTimestamp();
            buffer.Playback();
            playNs += Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            playCpuNs += ThreadCpuNs() - cpu;
        }

        var records = new List<double>();
        var plays = new List<double>();
        var playsCpu = new List<double>();
        var totals = new List<double>();
        for (int sample = 0; sample < context.Warmup + context.Samples * Rounds; sample++)
        {
            Cycle(out double recorded, out double played, out double playedCpu);
            if (sample < context.Warmup) continue;
            records.Add(recorded);
            plays.Add(played);
            playsCpu.Add(playedCpu);
            totals.Add(recorded + played);
        }
        double Median(List<double> times)
        {
            times.Sort();
            return times[times.Count / 2];
        }

        // Every thread's allocations count here, the recording workers' too.
        Cycle(out _, out _, out _);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Cycle(out _, out _, out _);
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        double perChange = bytes / (2.0 * soldiers);

        int changes = 2 * soldiers;
        double total = Median(totals);
        Console.WriteLine($"  a tag added to {soldiers:N0} soldiers through a command buffer, removed the next frame:");
        context.ReportNsPerItem("record, per change", Median(records), changes);
        context.ReportNsPerItem("play back, per change", Median(plays), changes);
        // Playback runs on this thread alone: its processor time is what a loaded machine's wall time hides.
        if (OperatingSystem.IsLinux()) context.ReportNsPerItem("play back, per change, this thread's processor time", Median(playsCpu), changes);
        context.ReportNsPerItem("recorded and played back, per change", total, changes);
        context.ReportNsPerItem("recorded and played back, per soldier (add + remove)", total, soldiers);
        context.Report("bytes allocated per change (all threads)", $"{perChange,10:F2} B   (goal 0) {(bytes == 0 ? "ok" : "MISSED")}");
        goals.Add("command-buffer tag add or remove, per change", $"{total / changes,6:F1} ns (goal <= {ChurnGoalNs:F0} ns)",
            total / changes <= ChurnGoalNs);
        goals.Add("command-buffer bytes per change, steady", $"{perChange,6:F2} B (goal 0)", bytes == 0);
    }

    struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    const int ThreadCpuClock = 3;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
static extern int ClockGetTime(int clock, out Timespec time);

    static double ThreadCpuNs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var time) != 0) return 0;
        return time.Seconds * 1e9 + time.Nanoseconds;
    }

    static void Instantiation(BenchContext context)
    {
        var manager = new EntityManager();
        var root = manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Position>(), ComponentType.Of<Rotation>(), ComponentType.Of<Owner>());
        var part = manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Position>(), ComponentType.Of<Owner>());
        manager.SetComponent(root, new Owner { Value = part });
        manager.SetComponent(part, new Owner { Value = root });
        manager.SetLinkedParts(root, [part]);
        var roots = manager.Query().WithAll<Position, Rotation>().Build();
        var copies = new Entity[Instances];
        var times = new List<double>();
        for (int sample = 0; sample < context.Warmup + context.Samples; sample++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Instances; i++) copies[i] = manager.Instantiate(root);
            double ns = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            if (sample >= context.Warmup) times.Add(ns);
            manager.DestroyAll(roots);
        }
        times.Sort();
        context.ReportNsPerItem("instantiate a template with a linked part, 10,000", times[times.Count / 2], Instances);
    }

    static void Playback(BenchContext context)
    {
        var manager = new EntityManager();
        for (int i = 0; i < Records; i++) manager.CreateEntity(ComponentType.Of<Position>(), ComponentType.Of<Velocity>());
        var query = manager.Query().WithAll<Position, Velocity>().Build();
        var buffer = new CommandBuffer(manager);
        var recordTimes = new List<double>();
        var playTimes = new List<double>();
        for (int sample = 0; sample < context.Warmup + context.Samples; sample++)
        {
            long start = Stopwatch.GetTimestamp();
            query.ParallelForEach<SetEach, Position, Velocity>(new SetEach { Writer = buffer.AsParallelWriter() });
            double recorded = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            start = Stopwatch.GetTimestamp();
            buffer.Playback();
            double played = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            if (sample < context.Warmup) continue;
            recordTimes.Add(recorded);
            playTimes.Add(played);
        }
        recordTimes.Sort();
        playTimes.Sort();
        context.ReportNsPerItem("record 100,000 sets from a parallel writer", recordTimes[recordTimes.Count / 2], Records);
        context.ReportNsPerItem("play back 100,000 parallel-writer records", playTimes[playTimes.Count / 2], Records);
        long bytes = BenchContext.AllocatedBytes(() =>
        {
            query.ParallelForEach<SetEach, Position, Velocity>(new SetEach { Writer = buffer.AsParallelWriter() });
            buffer.Playback();
        });
        context.Report("bytes allocated per record + playback (main thread)", $"{bytes} B   (goal 0)");
    }

    static void RandomLookups(BenchContext context)
    {
        RandomLookups(context, BigWorld);
        RandomLookups(context, LevelWorld);
    }

    static void RandomLookups(BenchContext context, int worldSize)
    {
        var manager = new EntityManager();
        var entities = new Entity[worldSize];
        for (int i = 0; i < worldSize; i++) entities[i] = manager.CreateEntity(ComponentType.Of<Position>(), ComponentType.Of<Velocity>());
        var random = new Random(1);
        var order = new Entity[Lookups];
        for (int i = 0; i < Lookups; i++) order[i] = entities[random.Next(worldSize)];
        var lookup = manager.GetLookup<Velocity>();
        float sink = 0;
        double ns = context.MedianNs(() => sink += ReadAll(lookup, order));
        context.ReportNsPerItem($"1,000,000 random lookups in a world of {worldSize:N0}", ns, Lookups);
        if (sink < 0) Console.WriteLine(sink);
    }
}
