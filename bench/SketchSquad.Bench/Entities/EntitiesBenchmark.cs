using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using SketchSquad.Entities;

namespace SketchSquad.Bench.Entities;

/// <summary>The entity world against plain arrays, and the cost of its structural operations.</summary>
public sealed class EntitiesBenchmark : IBenchmark
{
    private const int Movers = 1_000_000;
    private const int Tagged = 100_000;
    private const int Instances = 10_000;
    private const int Records = 100_000;
    private const int Lookups = 1_000_000;
    private const float Dt = 1f / 60f;

    public string Name => "entities";

    private struct Velocity
    {
        public Vector3 Value;
    }

    private struct Flag;

    private struct Owner
    {
        public Entity Value;
    }

    private struct Move : IForEach<Position, Velocity>
    {
        public float Dt;
        public void Execute(int index, Entity entity, ref Position position, ref Velocity velocity) =>
            position.Value += velocity.Value * Dt;
    }

    private struct Mover
    {
        public Vector3 Position;
        public Vector3 Velocity;
    }

    private struct SetEach : IForEach<Position, Velocity>
    {
        public CommandBufferWriter Writer;
        public void Execute(int index, Entity entity, ref Position position, ref Velocity velocity) =>
            Writer.SetComponent(index, entity, new Velocity { Value = position.Value });
    }

    public void Run(BenchContext context)
    {
        Iteration(context);
        // The structural paths are long methods that the runtime first compiles quickly and optimises only after
        // a quiet spell; a game calls them every frame for minutes, so measure them once they have settled.
        var settled = new BenchContext { Warmup = Math.Max(context.Warmup, 40), Samples = context.Samples };
        TagChurn(settled);
        Instantiation(settled);
        Playback(settled);
        RandomLookups(settled);
    }

    private static void Iteration(BenchContext context)
    {
        var positions = new Position[Movers];
        var velocities = new Velocity[Movers];
        var movers = new Mover[Movers];
        var manager = new EntityManager();
        var archetype = manager.GetArchetype(ComponentType.Of<Position>(), ComponentType.Of<Velocity>());
        for (int i = 0; i < Movers; i++)
        {
            var v = new Vector3(i % 7, 1, -(i % 5));
            velocities[i].Value = v;
            movers[i].Velocity = v;
            manager.SetComponent(manager.CreateEntity(archetype), new Velocity { Value = v });
        }
        var query = manager.Query().WithAll<Position, Velocity>().Build();
        int workers = manager.MaxParallelism;
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers };

        // The machine is shared: measure every variant in a few interleaved rounds and keep each one's best median.
        double arrays = double.MaxValue, arrayOfStructs = double.MaxValue, plainParallel = double.MaxValue;
        double single = double.MaxValue, parallel = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            arrays = Math.Min(arrays, context.MedianNs(() => MoveArrays(positions, velocities, 0, Movers)));
            single = Math.Min(single, context.MedianNs(() =>
            {
                var body = new Move { Dt = Dt };
                query.ForEach<Move, Position, Velocity>(ref body);
            }));
            arrayOfStructs = Math.Min(arrayOfStructs, context.MedianNs(() => MoveStructs(movers)));
            plainParallel = Math.Min(plainParallel, context.MedianNs(() =>
                Parallel.For(0, workers * 4, options, part =>
                {
                    int size = (Movers + workers * 4 - 1) / (workers * 4);
                    MoveArrays(positions, velocities, part * size, Math.Min(Movers, (part + 1) * size));
                })));
            parallel = Math.Min(parallel, context.MedianNs(() => query.ParallelForEach<Move, Position, Velocity>(new Move { Dt = Dt })));
        }

        context.ReportNsPerItem("plain arrays, position += velocity * dt", arrays, Movers);
        context.ReportNsPerItem("plain array of structs", arrayOfStructs, Movers);
        context.ReportNsPerItem("query, one thread", single, Movers);
        context.ReportRatio("query one thread / plain arrays", single, arrays, 1.25);
        context.ReportRatio("query one thread / plain array of structs", single, arrayOfStructs, 1.25);
        context.ReportNsPerItem($"query, parallel ({workers} threads)", parallel, Movers);
        context.ReportNsPerItem($"plain arrays, Parallel.For ({workers} threads)", plainParallel, Movers);
        context.ReportRatio("query parallel / plain arrays parallel", parallel, plainParallel, 1.25);
        context.Report("query parallel speed-up over one thread", $"{single / parallel,6:F2} x");

        var steady = new Move { Dt = Dt };
        long bytes = BenchContext.AllocatedBytes(() =>
        {
            query.ForEach<Move, Position, Velocity>(ref steady);
            query.ParallelForEach<Move, Position, Velocity>(steady);
        });
        context.Report("bytes allocated per iteration (one thread + parallel)", $"{bytes} B   (goal 0)");
    }

    // The baselines get the same full optimisation as the query loops, so the ratio compares code, not JIT tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MoveArrays(Position[] positions, Velocity[] velocities, int start, int end)
    {
        for (int i = start; i < end; i++) positions[i].Value += velocities[i].Value * Dt;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MoveStructs(Mover[] movers)
    {
        for (int i = 0; i < movers.Length; i++) movers[i].Position += movers[i].Velocity * Dt;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ReadAll(ComponentLookup<Velocity> lookup, Entity[] order)
    {
        float sum = 0;
        for (int i = 0; i < order.Length; i++) sum += lookup.GetRef(order[i]).Value.Y;
        return sum;
    }

    private static void TagChurn(BenchContext context)
    {
        var manager = new EntityManager();
        var entities = new Entity[Tagged];
        for (int i = 0; i < Tagged; i++) entities[i] = manager.CreateEntity(ComponentType.Of<Position>(), ComponentType.Of<Velocity>());
        double ns = context.MedianNs(() =>
        {
            foreach (var e in entities) manager.AddComponent<Flag>(e);
            foreach (var e in entities) manager.RemoveComponent<Flag>(e);
        });
        context.ReportNsPerItem("add then remove a tag, 100,000 entities", ns, Tagged);
    }

    private static void Instantiation(BenchContext context)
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

    private static void Playback(BenchContext context)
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

    private static void RandomLookups(BenchContext context)
    {
        RandomLookups(context, Movers);
        // A world the size of a busy level, which stays in cache.
        RandomLookups(context, 20_000);
    }

    private static void RandomLookups(BenchContext context, int worldSize)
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
