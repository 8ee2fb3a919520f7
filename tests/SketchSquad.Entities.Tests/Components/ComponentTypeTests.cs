using System.Runtime.InteropServices;
using SketchSquad.Entities.Tests.Fixtures;

namespace SketchSquad.Entities.Tests.Components;

public class ComponentTypeTests
{
    [Fact]
    public void Entity_field_offsets_follow_the_managed_layout()
    {
        var info = ComponentRegistry.Get(ComponentType.Of<Link>().Id);
        var value = new Link { Target = new Entity(11, 12), Other = new Entity(21, 22) };
        var bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<Link>(in value));

        Assert.Equal(2, info.EntityOffsets.Length);
        Assert.Equal(new Entity(11, 12), MemoryMarshal.Read<Entity>(bytes[info.EntityOffsets[0]..]));
        Assert.Equal(new Entity(21, 22), MemoryMarshal.Read<Entity>(bytes[info.EntityOffsets[1]..]));
    }

    [Fact]
    public void A_tag_takes_no_memory_and_has_no_column()
    {
        Assert.True(ComponentType.Of<Marked>().IsTag);
        Assert.False(ComponentType.Of<Position>().IsTag);
        var manager = new EntityManager();
        var archetype = manager.GetArchetype(ComponentType.Of<Marked>(), ComponentType.Of<Position>());
        Assert.Single(archetype.DataTypes);
        Assert.Equal(ComponentType.Of<Position>(), ComponentType.Of<Position>());
    }
}
