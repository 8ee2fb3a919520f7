using System.Numerics;
using SketchSquad.Entities.Tests.Fixtures;

namespace SketchSquad.Entities.Tests.Queries;

public class EntityQueryTests
{
    readonly EntityManager _manager = new();

    EntityQuery Filter(string filters)
    {
        // "a:Health,Marked n:Dead y:Frozen" - all, none and any filters by name.
        var builder = _manager.Query();
        foreach (var part in filters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        foreach (var name in part[2..].Split(','))
        {
            var type = name switch
            {
                "Health" => ComponentType.Of<Health>(),
                "Marked" => ComponentType.Of<Marked>(),
                "Dead" => ComponentType.Of<Dead>(),
                "Frozen" => ComponentType.Of<Frozen>(),
                _ => ComponentType.Of<Position>(),
            };
            _ = part[0] switch
            {
                'a' => builder.WithAll(type),
                'n' => builder.WithNone(type),
                _ => builder.WithAny(type),
            };
        }
        return builder.Build();
    }

    [Theory]
    [InlineData("a:Health", 4)]
    [InlineData("a:Health,Marked", 2)]
    [InlineData("a:Health n:Marked", 2)]
    [InlineData("a:Health n:Marked,Dead", 1)]
    [InlineData("y:Marked,Dead", 3)]
    [InlineData("a:Health y:Dead,Frozen", 2)]
    [InlineData("a:Position", 0)]
    public void Filters_match_by_all_any_and_none(string filters, int expected)
    {
        _manager.CreateEntity(ComponentType.Of<Health>());
        _manager.CreateEntity(ComponentType.Of<Health>(), ComponentType.Of<Dead>());
        _manager.CreateEntity(ComponentType.Of<Health>(), ComponentType.Of<Marked>());
        _manager.CreateEntity(ComponentType.Of<Health>(), ComponentType.Of<Marked>(), ComponentType.Of<Frozen>());
        // A template matching everything above must never count.
        _manager.CreateEntity(ComponentType.Of<Health>(), ComponentType.Of<Marked>(), ComponentType.Of<Dead>(),
            ComponentType.Of<Frozen>(), ComponentType.Of<TemplateTag>());

        Assert.Equal(expected, Filter(filters).Count);
    }

    [Fact]
    public void Queries_are_cached_and_see_archetypes_made_after_them()
    {
        var query = _manager.Query().WithAll<Health>().Build();
        Assert.Same(query, _manager.Query().WithAll<Health>().Build());
        Assert.Equal(0, query.Count);

        var e = _manager.CreateEntity(ComponentType.Of<Health>());
        _manager.AddComponent<Frozen>(e);
        _manager.CreateEntity(ComponentType.Of<Health>(), ComponentType.Of<Dead>());

        Assert.Equal(2, query.Count);
    }

    [Fact]
    public void Copies_entities_and_components_in_query_order()
    {
        var expected = new List<Entity>();
        for (int i = 0; i < 10; i++)
        {
            var e = _manager.CreateEntity(ComponentType.Of<Health>());
            _manager.SetComponent(e, new Health(i));
            if (i % 2 == 0) _manager.AddComponent<Marked>(e);
        }
        var query = _manager.Query().WithAll<Health>().Build();
        query.CopyEntitiesTo(expected);

        using var entities = query.RentEntities();
        using var healths = query.RentComponents<Health>();
        var listed = new List<Health>();
        query.CopyComponentsTo(listed);

        Assert.Equal(10, entities.Count);
        Assert.Equal(expected, entities.Span.ToArray());
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(_manager.GetComponent<Health>(expected[i]).Value, healths[i].Value);
            Assert.Equal(healths[i].Value, listed[i].Value);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Singleton_needs_exactly_one_entity(int count)
    {
        for (int i = 0; i < count; i++) _manager.CreateEntity(ComponentType.Of<Health>());
        var query = _manager.Query().WithAll<Health>().Build();
        var error = Assert.Throws<InvalidOperationException>(() => query.GetSingleton<Health>());
        Assert.Contains($"found {count}", error.Message);
        Assert.Contains("Health", error.Message);
    }

    [Fact]
    public void Singleton_reads_the_one_entity()
    {
        var e = _manager.CreateEntity(ComponentType.Of<Health>());
        _manager.SetComponent(e, new Health(4));
        var query = _manager.Query().WithAll<Health>().Build();
        Assert.Equal(4, query.GetSingleton<Health>().Value);
        Assert.Equal(e, query.GetSingletonEntity());
    }

    struct Move : IForEach<Position, Velocity>
    {
        public float Dt;
        public void Execute(int index, Entity entity, ref Position position, ref Velocity velocity) =>
            position.Value += velocity.Value * Dt;
    }

    struct RecordIndex : IForEach<Health, Counter>
    {
        public int[] Seen;
        public void Execute(int index, Entity entity, ref Health health, ref Counter counter)
        {
            counter.Value = index;
            Interlocked.Increment(ref Seen[index]);
        }
    }

    [Theory]
    [InlineData(100)]
    [InlineData(50_000)]
    public void Every_entity_is_visited_once_with_its_query_index(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var types = i % 3 == 0
                ? new[] { ComponentType.Of<Health>(), ComponentType.Of<Counter>(), ComponentType.Of<Marked>() }
                : new[] { ComponentType.Of<Health>(), ComponentType.Of<Counter>() };
            _manager.CreateEntity(types);
        }
        var query = _manager.Query().WithAll<Health, Counter>().Build();
        foreach (bool parallel in new[] { false, true })
        {
            var body = new RecordIndex { Seen = new int[count] };
            if (parallel) query.ParallelForEach<RecordIndex, Health, Counter>(body);
            else query.ForEach<RecordIndex, Health, Counter>(ref body);

            Assert.All(body.Seen, n => Assert.Equal(1, n));
            using var entities = query.RentEntities();
            using var counters = query.RentComponents<Counter>();
            for (int i = 0; i < count; i++) Assert.Equal(i, counters[i].Value);
        }
    }

    [Fact]
    public void Parallel_and_sequential_passes_compute_the_same_values()
    {
        for (int i = 0; i < 30_000; i++)
        {
            var e = _manager.CreateEntity(ComponentType.Of<Position>(), ComponentType.Of<Velocity>());
            _manager.SetComponent(e, new Velocity(new Vector3(i, 1, -i)));
        }
        var query = _manager.Query().WithAll<Position, Velocity>().Build();
        var sequential = new Move { Dt = 0.5f };
        query.ForEach<Move, Position, Velocity>(ref sequential);
        query.ParallelForEach<Move, Position, Velocity>(new Move { Dt = 0.5f });

        using var positions = query.RentComponents<Position>();
        using var velocities = query.RentComponents<Velocity>();
        for (int i = 0; i < positions.Count; i++) Assert.Equal(velocities[i].Value, positions[i].Value);
    }

    struct AddsTag : IForEach<Health>
    {
        public EntityManager Manager;
        public void Execute(int index, Entity entity, ref Health health) => Manager.AddComponent<Marked>(entity);
    }

    struct Throws : IForEach<Health>
    {
        public void Execute(int index, Entity entity, ref Health health) => throw new InvalidTimeZoneException();
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20_000)]
    public void Structural_change_during_iteration_is_an_error_and_the_world_recovers(int count)
    {
        for (int i = 0; i < count; i++) _manager.CreateEntity(ComponentType.Of<Health>());
        var query = _manager.Query().WithAll<Health>().Build();

        var body = new AddsTag { Manager = _manager };
        var error = Assert.Throws<InvalidOperationException>(() => query.ForEach<AddsTag, Health>(ref body));
        Assert.Contains("command buffer", error.Message);
        Assert.Throws<InvalidOperationException>(() => query.ParallelForEach<AddsTag, Health>(body));
        Assert.Throws<InvalidTimeZoneException>(() => query.ParallelForEach<Throws, Health>(new Throws()));

        Assert.False(_manager.IsIterating);
        Assert.Equal(0, _manager.Query().WithAll<Marked>().Build().Count);
        _manager.CreateEntity(ComponentType.Of<Health>());
        Assert.Equal(count + 1, query.Count);
    }

    struct SumChunks : IForEachChunk
    {
        public int[] Total;
        public void Execute(in ChunkView chunk)
        {
            int sum = 0;
            foreach (var h in chunk.Get<Health>()) sum += h.Value;
            Interlocked.Add(ref Total[0], sum);
            Interlocked.Add(ref Total[1], chunk.Count);
        }
    }

    [Fact]
    public void Chunk_bodies_see_every_row()
    {
        for (int i = 0; i < 20_000; i++) _manager.CreateEntity(ComponentType.Of<Health>());
        var query = _manager.Query().WithAll<Health>().Build();
        var set = new RecordIndexInHealth();
        query.ForEach<RecordIndexInHealth, Health>(ref set);
        long expected = 20_000L * 19_999 / 2;

        var sequential = new SumChunks { Total = new int[2] };
        query.ForEachChunk(ref sequential);
        var parallel = new SumChunks { Total = new int[2] };
        query.ParallelForEachChunk(parallel);

        Assert.Equal(expected, (long)(uint)sequential.Total[0]);
        Assert.Equal(expected, (long)(uint)parallel.Total[0]);
        Assert.Equal(20_000, parallel.Total[1]);
    }

    struct CollectRows : IForEachChunk
    {
        public List<(int Index, int Health)> Rows;
        public void Execute(in ChunkView chunk)
        {
            var health = chunk.Get<Health>();
            for (int i = 0; i < chunk.Count; i++) Rows.Add((chunk.FirstIndex + i, health[i].Value));
        }
    }

    [Theory]
    [InlineData(0, 25)]
    [InlineData(3, 9)]
    [InlineData(7, 1)]
    [InlineData(20, 10)]
    [InlineData(25, 0)]
    public void A_range_of_rows_spans_chunks_and_archetypes_with_its_query_indices(int start, int count)
    {
        // Two archetypes, the first grown over several chunks: a range crosses both kinds of border.
        for (int i = 0; i < 15; i++) _manager.CreateEntity(ComponentType.Of<Health>());
        for (int i = 0; i < 10; i++) _manager.CreateEntity(ComponentType.Of<Health>(), ComponentType.Of<Marked>());
        var query = _manager.Query().WithAll<Health>().Build();
        var index = new RecordIndexInHealth();
        query.ForEach<RecordIndexInHealth, Health>(ref index);

        var collect = new CollectRows { Rows = [] };
        _manager.BeginIteration();
        try
        {
            Assert.Equal(25, query.Count);
            query.ForEachChunkInRange(ref collect, start, count);
        }
        finally
        {
            _manager.EndIteration();
        }
        var expected = Enumerable.Range(start, Math.Min(count, 25 - start)).Select(i => (i, i)).ToList();
        Assert.Equal(expected, collect.Rows);
        Assert.Throws<InvalidOperationException>(() => query.ForEachChunkInRange(ref collect, 0, 1));
    }

    struct RecordIndexInHealth : IForEach<Health>
    {
        public void Execute(int index, Entity entity, ref Health health) => health.Value = index;
    }

    [Fact]
    public void Iterating_a_component_outside_the_all_filter_is_a_clear_error()
    {
        _manager.CreateEntity(ComponentType.Of<Health>());
        var query = _manager.Query().WithAny<Health>().Build();
        var body = new Move();
        var error = Assert.Throws<InvalidOperationException>(() => query.ForEach<Move, Position, Velocity>(ref body));
        Assert.Contains("Position", error.Message);
    }
}
