using System.Numerics;
using SketchSquad.Entities.Tests.Fixtures;

namespace SketchSquad.Entities.Tests.CommandBuffers;

public class CommandBufferTests
{
    [Fact]
    public void Placeholders_name_created_entities_in_later_records_and_in_set_fields()
    {
        var manager = new EntityManager();
        var template = manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Position>());
        var buffer = new CommandBuffer(manager);

        var a = buffer.CreateEntity();
        var b = buffer.Instantiate(template);
        buffer.AddComponent(a, new Link { Target = b, Other = a, Weight = 3 });
        buffer.SetComponent(b, new Position(new Vector3(4, 5, 6)));
        Assert.False(manager.Exists(a));
        buffer.Playback();

        var link = manager.Query().WithAll<Link>().Build().GetSingleton<Link>();
        var created = manager.Query().WithAll<Link>().Build().GetSingletonEntity();
        Assert.Equal(created, link.Other);
        Assert.True(manager.Exists(link.Target));
        Assert.Equal(new Vector3(4, 5, 6), manager.GetComponent<Position>(link.Target).Value);
        Assert.False(manager.HasComponent<TemplateTag>(link.Target));
        Assert.Equal(0, buffer.LastPlaybackSkipped);
    }

    [Fact]
    public void Playback_orders_by_sort_key_then_recording_order()
    {
        var manager = new EntityManager();
        var buffer = new CommandBuffer(manager);
        var writer = buffer.AsParallelWriter();
        void Create(int key, int value) => writer.AddComponent(key, writer.CreateEntity(key), new Health(value));
        Create(5, 50);
        Create(1, 10);
        Create(5, 51);
        buffer.AddComponent(buffer.CreateEntity(), new Health(0));
        Create(3, 30);
        Create(-2, -20);

        buffer.Playback();

        // Entities get indices in the order they were created, so index order is playback order.
        var created = new List<Entity>();
        manager.Query().WithAll<Health>().Build().CopyEntitiesTo(created);
        created.Sort((a, b) => a.Index.CompareTo(b.Index));
        Assert.Equal([-20, 0, 10, 30, 50, 51], created.Select(e => manager.GetComponent<Health>(e).Value));
    }

    // Lanes as threads leave them: runs of keys, ties between lanes, a lane that runs ahead of the others, and
    // (the last case) a lane out of key order, which takes the sorting path instead of the merge.
    [Theory]
    [InlineData("0 1 2 3 4 5|6 7 8 9|10 11")]
    [InlineData("0 1 2 7 8 9|3 4 5 6|10 11 12")]
    [InlineData("1 1 4 4 4 9|1 4 4 9 9|0 4 9")]
    [InlineData("5 5 5 5|0 1 2 3 4 5 6|5")]
    [InlineData("|2 3 4|0 1 2 2 5")]
    [InlineData("3 1 2|0 2 4|1 1")]
    public void Lanes_of_several_threads_play_back_by_sort_key_then_lane_then_recording_order(string lanes)
    {
        var manager = new EntityManager();
        var buffer = new CommandBuffer(manager);
        var writer = buffer.AsParallelWriter();
        var keys = lanes.Split('|').Select(lane => lane.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray()).ToArray();
        // One thread per lane, one after another, so the lanes are made in a known order.
        for (int l = 0; l < keys.Length; l++)
        {
            int lane = l;
            var thread = new Thread(() =>
            {
                for (int i = 0; i < keys[lane].Length; i++)
                    writer.AddComponent(keys[lane][i], writer.CreateEntity(keys[lane][i]), new Health(lane * 100 + i));
            });
            thread.Start();
            thread.Join();
        }

        buffer.Playback();

        var expected = keys.SelectMany((lane, l) => lane.Select((key, i) => (key, label: l * 100 + i)))
            .OrderBy(record => record.key).Select(record => record.label);
        var created = new List<Entity>();
        manager.Query().WithAll<Health>().Build().CopyEntitiesTo(created);
        created.Sort((a, b) => a.Index.CompareTo(b.Index));
        Assert.Equal(expected, created.Select(e => manager.GetComponent<Health>(e).Value));
    }

    [Fact]
    public void Records_on_entities_that_no_longer_exist_are_skipped_and_counted()
    {
        var manager = new EntityManager();
        var gone = manager.CreateEntity(ComponentType.Of<Health>());
        var bare = manager.CreateEntity();
        var buffer = new CommandBuffer(manager);
        buffer.DestroyEntity(gone);
        buffer.DestroyEntity(gone);
        buffer.AddComponent<Marked>(gone);
        buffer.SetComponent(gone, new Health(1));
        buffer.Instantiate(gone);
        buffer.SetComponent(bare, new Health(2));
        buffer.AddComponent(bare, new Counter { Value = 3 });

        buffer.Playback();

        Assert.Equal(5, buffer.LastPlaybackSkipped);
        Assert.False(manager.Exists(gone));
        Assert.Equal(3, manager.GetComponent<Counter>(bare).Value);
        Assert.False(manager.HasComponent<Health>(bare));

        buffer.Playback();
        Assert.Equal(0, buffer.LastPlaybackSkipped);
        Assert.Equal(5, buffer.TotalSkipped);
    }

    [Fact]
    public void A_placeholder_from_another_buffer_names_nothing()
    {
        var manager = new EntityManager();
        var first = new CommandBuffer(manager);
        var second = new CommandBuffer(manager);
        var foreign = first.CreateEntity();
        second.CreateEntity();
        second.AddComponent<Marked>(foreign);
        second.Playback();
        Assert.Equal(1, second.LastPlaybackSkipped);
        Assert.Equal(0, manager.Query().WithAll<Marked>().Build().Count);
    }

    [Fact]
    public void Playback_while_a_query_iterates_is_an_error()
    {
        var manager = new EntityManager();
        manager.CreateEntity(ComponentType.Of<Health>());
        var buffer = new CommandBuffer(manager);
        buffer.CreateEntity();
        var body = new PlaysBack { Buffer = buffer };
        Assert.Throws<InvalidOperationException>(() => manager.Query().WithAll<Health>().Build().ForEach<PlaysBack, Health>(ref body));
    }

    struct PlaysBack : IForEach<Health>
    {
        public CommandBuffer Buffer;
        public void Execute(int index, Entity entity, ref Health health) => Buffer.Playback();
    }

    // Each soldier-like entity: odd ones die, even ones spawn a linked copy placed beside them that names them,
    // every third gets a tag. Many records per entity and a mix of kinds exercise the ordering.
    struct Spawn : IForEach<Health>
    {
        public CommandBufferWriter Writer;
        public Entity Template;

        public void Execute(int index, Entity entity, ref Health health)
        {
            if (health.Value % 2 == 1)
            {
                Writer.DestroyEntity(index, entity);
                return;
            }
            var copy = Writer.Instantiate(index, Template);
            Writer.SetComponent(index, copy, new Position(new Vector3(health.Value, 0, 0)));
            Writer.AddComponent(index, copy, new Link { Target = entity, Other = copy });
            if (health.Value % 3 == 0) Writer.AddComponent<Marked>(index, entity);
        }
    }

    static string RunScenario(bool parallel)
    {
        var manager = new EntityManager();
        var template = manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Position>());
        var part = manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Counter>());
        manager.SetLinkedParts(template, [part]);
        for (int i = 0; i < 24_000; i++) manager.SetComponent(manager.CreateEntity(ComponentType.Of<Health>()), new Health(i));
        var query = manager.Query().WithAll<Health>().Build();
        var buffer = new CommandBuffer(manager);
        var body = new Spawn { Writer = buffer.AsParallelWriter(), Template = template };
        if (parallel) query.ParallelForEach<Spawn, Health>(body);
        else query.ForEach<Spawn, Health>(ref body);
        buffer.Playback();

        // Entity indices and versions included: they depend on the order of every create and destroy.
        var text = new System.Text.StringBuilder();
        using var links = manager.Query().WithAll<Link, Position>().Build().RentEntities();
        foreach (var e in links.Span)
        {
            var link = manager.GetComponent<Link>(e);
            text.Append($"{e} {manager.GetComponent<Position>(e).Value.X} {link.Target} {link.Other == e} {manager.GetLinkedParts(e)[0]};");
        }
        using var marked = manager.Query().WithAll<Marked>().Build().RentEntities();
        foreach (var e in marked.Span) text.Append(e).Append(',');
        return text.ToString();
    }

    [Fact]
    public void Parallel_recording_plays_back_the_same_as_sequential_on_every_run()
    {
        var expected = RunScenario(parallel: false);
        Assert.Contains("True", expected);
        for (int run = 0; run < 12; run++) Assert.Equal(expected, RunScenario(parallel: true));
    }

    [Fact]
    public void Stage_plays_its_buffers_in_order_and_recycles_them()
    {
        var manager = new EntityManager();
        var e = manager.CreateEntity(ComponentType.Of<Health>());
        var stage = new CommandBufferStage(manager, "test");
        var first = stage.CreateCommandBuffer();
        var second = stage.CreateCommandBuffer();
        second.SetComponent(e, new Health(2));
        first.SetComponent(e, new Health(1));
        first.DestroyEntity(manager.CreateEntity());
        stage.Playback();
        Assert.Equal(2, manager.GetComponent<Health>(e).Value);

        var again = stage.CreateCommandBuffer();
        Assert.True(again == first || again == second);
        Assert.True(again.IsEmpty);
    }
}
