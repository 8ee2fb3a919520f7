namespace SketchSquad.Entities.Tests.Entities;

public class EntityTests
{
    [Fact]
    public void Destroyed_handle_never_names_the_entity_that_reuses_its_index()
    {
        var manager = new EntityManager();
        var first = manager.CreateEntity(ComponentType.Of<Position>());
        manager.DestroyEntity(first);
        var second = manager.CreateEntity(ComponentType.Of<Position>());

        Assert.Equal(first.Index, second.Index);
        Assert.NotEqual(first, second);
        Assert.False(manager.Exists(first));
        Assert.True(manager.Exists(second));
        Assert.False(manager.HasComponent<Position>(first));
        Assert.Throws<ArgumentException>(() => manager.GetComponent<Position>(first));
        Assert.Throws<ArgumentException>(() => manager.DestroyEntity(first));
    }

    [Fact]
    public void Null_names_no_entity_even_when_index_zero_is_alive()
    {
        var manager = new EntityManager();
        var e = manager.CreateEntity();
        Assert.Equal(0, e.Index);
        Assert.False(manager.Exists(Entity.Null));
        Assert.True(Entity.Null.IsNull);
        Assert.False(e.IsNull);
        Assert.Equal("Entity(null)", Entity.Null.ToString());
        Assert.Equal("Entity(0:1)", e.ToString());
    }
}
