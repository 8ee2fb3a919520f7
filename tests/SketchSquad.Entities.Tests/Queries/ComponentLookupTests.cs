using SketchSquad.Entities.Tests.Fixtures;

namespace SketchSquad.Entities.Tests.Queries;

public class ComponentLookupTests
{
    [Fact]
    public void Lookup_is_version_checked_and_writes_in_place()
    {
        var manager = new EntityManager();
        var old = manager.CreateEntity(ComponentType.Of<Health>());
        manager.DestroyEntity(old);
        var current = manager.CreateEntity(ComponentType.Of<Health>(), ComponentType.Of<Marked>());
        var lookup = manager.GetLookup<Health>();

        Assert.False(lookup.Has(old));
        Assert.False(lookup.TryGet(old, out _));
        Assert.False(lookup.Has(Entity.Null));
        Assert.Throws<ArgumentException>(() => lookup.GetRef(old));
        Assert.True(lookup.Has(current));
        lookup.GetRef(current).Value = 12;
        Assert.Equal(12, manager.GetComponent<Health>(current).Value);
        Assert.True(manager.GetLookup<Marked>().Has(current));
        Assert.False(manager.GetLookup<Dead>().Has(current));
    }
}
