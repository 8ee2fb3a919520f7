using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Physics.Events;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Events;

public class PairEventJobTests
{
    struct Recording : IPairEventHandler
    {
        public List<(Entity, Entity)> Calls;
        public readonly void Handle(Entity first, Entity second) => Calls.Add((first, second));
    }

    static PairEventJob<SoldierTag, FenceTag, Recording> Job(EntityManager manager) => new()
    {
        First = manager.GetLookup<SoldierTag>(),
        Second = manager.GetLookup<FenceTag>(),
        Handler = new Recording { Calls = new() },
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Soldier_comes_first_whichever_entity_the_event_names_first(bool fenceCreatedFirst)
    {
        var manager = new EntityManager();
        Entity fence = default, soldier = default;
        if (fenceCreatedFirst) fence = manager.CreateEntity(ComponentType.Of<FenceTag>());
        soldier = manager.CreateEntity(ComponentType.Of<SoldierTag>());
        if (!fenceCreatedFirst) fence = manager.CreateEntity(ComponentType.Of<FenceTag>());

        var job = Job(manager);
        var pair = new PhysicsEvent(soldier, fence);
        Assert.Equal(fenceCreatedFirst ? fence : soldier, pair.A);
        job.Run([pair]);

        Assert.Equal([(soldier, fence)], job.Handler.Calls);
        Assert.Equal(1, job.Handled);
    }

    [Fact]
    public void Pairs_without_both_components_reach_no_handler_and_order_is_kept()
    {
        var manager = new EntityManager();
        var s1 = manager.CreateEntity(ComponentType.Of<SoldierTag>());
        var s2 = manager.CreateEntity(ComponentType.Of<SoldierTag>());
        var f1 = manager.CreateEntity(ComponentType.Of<FenceTag>());
        var f2 = manager.CreateEntity(ComponentType.Of<FenceTag>());
        var wall = manager.CreateEntity(ComponentType.Of<WallTag>());
        var gone = manager.CreateEntity(ComponentType.Of<SoldierTag>());
        manager.DestroyEntity(gone);

        var job = Job(manager);
        job.Run([new(s1, s2), new(f1, f2), new(s1, wall), new(f1, wall), new(gone, f1), new(s2, f2), new(f1, s1)]);

        Assert.Equal([(s2, f2), (s1, f1)], job.Handler.Calls);
    }
}
