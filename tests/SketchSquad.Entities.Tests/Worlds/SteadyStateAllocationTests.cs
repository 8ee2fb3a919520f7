using System.Numerics;
using SketchSquad.Entities.Tests.Fixtures;
using SketchSquad.Game.Tests.Util;

namespace SketchSquad.Entities.Tests.Worlds;

public class SteadyStateAllocationTests
{
    struct Move : IForEach<Position, Velocity>
    {
        public float Dt;
        public void Execute(int index, Entity entity, ref Position position, ref Velocity velocity) =>
            position.Value += velocity.Value * Dt;
    }

    // Every frame: moves everyone, toggles a tag on every entity and leaves a burst behind a few of them.
    sealed class Churn : EntitySystem
    {
        EntityQuery _movers = null!;
        EntityQuery _marked = null!;
        public Entity Template;

        protected override void OnCreate()
        {
            _movers = Entities.Query().WithAll<Position, Velocity>().Build();
            _marked = Entities.Query().WithAll<Position, Velocity, Marked>().Build();
        }

        struct Toggle : IForEach<Position, Velocity>
        {
            public CommandBufferWriter Writer;
            public ComponentLookup<Marked> Marked;
            public Entity Template;

            public void Execute(int index, Entity entity, ref Position position, ref Velocity velocity)
            {
                if (Marked.Has(entity)) Writer.RemoveComponent<Marked>(index, entity);
                else Writer.AddComponent<Marked>(index, entity);
                if (index % 500 == 0)
                {
                    var burst = Writer.Instantiate(index, Template);
                    Writer.SetComponent(index, burst, position);
                }
            }
        }

        protected override void OnUpdate()
        {
            var move = new Move { Dt = Time.DeltaTime };
            _movers.ForEach<Move, Position, Velocity>(ref move);
            _movers.ParallelForEach<Move, Position, Velocity>(new Move { Dt = Time.DeltaTime });
            var buffer = World.EndSimulationCommands.CreateCommandBuffer();
            _movers.ParallelForEach<Toggle, Position, Velocity>(new Toggle
            {
                Writer = buffer.AsParallelWriter(), Marked = Entities.GetLookup<Marked>(), Template = Template,
            });
            _ = _marked.Count;
        }
    }

    [InPhase(SystemPhase.Presentation)]
sealed class ClearBursts : EntitySystem
    {
        EntityQuery _bursts = null!;

        protected override void OnCreate()
        {
            _bursts = Entities.Query().WithAll<Counter, Position>().Build();
            RequireForUpdate(_bursts);
        }

        protected override void OnUpdate()
        {
            var buffer = World.GeneralCommands.CreateCommandBuffer();
            using var bursts = _bursts.RentEntities();
            foreach (var e in bursts.Span) buffer.DestroyEntity(e);
        }
    }

    [Fact]
    public void A_frame_allocates_nothing_once_warm()
    {
        var world = new World();
        var manager = world.Entities;
        var template = manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Counter>(), ComponentType.Of<Position>());
        var part = manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Link>());
        manager.SetComponent(part, new Link { Target = template });
        manager.SetLinkedParts(template, [part]);
        for (int i = 0; i < 20_000; i++)
        {
            var e = manager.CreateEntity(ComponentType.Of<Position>(), ComponentType.Of<Velocity>());
            manager.SetComponent(e, new Velocity(new Vector3(1, 0, i)));
        }
        world.AddSystem(new Churn { Template = template });
        world.AddSystem(new ClearBursts());

        // Warm enough frames for every lane and pool queue to reach its largest size.
        for (int i = 0; i < 30; i++) world.Update(1 / 60f);

        // On a loaded machine the thread pool may spread the parallel records over more threads than it did while
        // warming, and the block pool grows once more to its new high-water mark. A real per-frame allocation shows
        // in every window; a late growth in one window only.
        Assert.Equal(0, SteadyAllocation.Of(() => { for (int f = 0; f < 5; f++) world.Update(1 / 60f); }, rounds: 5));
        Assert.Equal(40, manager.Query().WithAll<Counter, Position>().Build().Count);
        Assert.Equal(40, manager.Query().WithAll<Link>().Build().Count);
    }

    struct Mark : IForEach<Position>
    {
        public CommandBuffer Buffer;
        public void Execute(int index, Entity entity, ref Position position) => Buffer.AddComponent<Marked>(entity);
    }

    struct Unmark : IForEach<Position>
    {
        public CommandBuffer Buffer;
        public void Execute(int index, Entity entity, ref Position position) => Buffer.RemoveComponent<Marked>(entity);
    }

    [Fact]
    public void A_tag_added_and_removed_through_a_command_buffer_allocates_nothing_once_warm()
    {
        var manager = new EntityManager();
        // Several chunks' worth, so both archetypes empty and refill whole chunks every cycle.
        int count = 3 * Archetype.MaxChunkCapacity + 100;
        for (int i = 0; i < count; i++) manager.CreateEntity(ComponentType.Of<Position>(), ComponentType.Of<Velocity>());
        var unmarked = manager.Query().WithAll<Position, Velocity>().WithNone<Marked>().Build();
        var marked = manager.Query().WithAll<Position, Velocity, Marked>().Build();
        var buffer = new CommandBuffer(manager);

        // Recorded and played back on this thread alone: tests running beside this one cannot add to its count.
        void Cycle()
        {
            var mark = new Mark { Buffer = buffer };
            unmarked.ForEach<Mark, Position>(ref mark);
            buffer.Playback();
            var unmark = new Unmark { Buffer = buffer };
            marked.ForEach<Unmark, Position>(ref unmark);
            buffer.Playback();
        }

        Cycle();
        Assert.Equal(0, SteadyAllocation.Of(Cycle));
        Assert.Equal(count, unmarked.Count);
        Assert.Equal(0, marked.Count);
    }
}
