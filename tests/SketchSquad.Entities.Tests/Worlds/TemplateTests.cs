using System.Numerics;
using SketchSquad.Entities.Tests.Fixtures;

namespace SketchSquad.Entities.Tests.Worlds;

public class TemplateTests
{
    readonly EntityManager _manager = new();

    // An enemy template whose Link names its sensor, and a sensor whose Link names its enemy and an outsider.
    (Entity enemy, Entity sensor, Entity outsider) EnemyTemplate()
    {
        var outsider = _manager.CreateEntity(ComponentType.Of<Health>());
        var enemy = _manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Position>(), ComponentType.Of<Link>());
        var sensor = _manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Marked>(), ComponentType.Of<Link>());
        _manager.SetComponent(enemy, new Position(new Vector3(1, 2, 3)));
        _manager.SetComponent(enemy, new Link { Flag = true, Target = sensor, Weight = 0.5f, Other = outsider });
        _manager.SetComponent(sensor, new Link { Target = enemy, Other = Entity.Null });
        _manager.SetLinkedParts(enemy, [sensor]);
        return (enemy, sensor, outsider);
    }

    [Fact]
    public void Instantiation_copies_the_group_and_remaps_fields_inside_it_only()
    {
        var (enemy, sensor, outsider) = EnemyTemplate();

        var copy = _manager.Instantiate(enemy);

        var parts = _manager.GetLinkedParts(copy).ToArray();
        var copiedSensor = Assert.Single(parts);
        Assert.NotEqual(sensor, copiedSensor);
        var enemyLink = _manager.GetComponent<Link>(copy);
        Assert.Equal(copiedSensor, enemyLink.Target);
        Assert.Equal(outsider, enemyLink.Other);
        Assert.True(enemyLink.Flag);
        Assert.Equal(0.5f, enemyLink.Weight);
        Assert.Equal(copy, _manager.GetComponent<Link>(copiedSensor).Target);
        Assert.Equal(Entity.Null, _manager.GetComponent<Link>(copiedSensor).Other);
        Assert.Equal(new Vector3(1, 2, 3), _manager.GetComponent<Position>(copy).Value);
        Assert.True(_manager.HasComponent<Marked>(copiedSensor));
        Assert.False(_manager.HasComponent<TemplateTag>(copy));
        Assert.False(_manager.HasComponent<TemplateTag>(copiedSensor));
        // The template is untouched.
        Assert.Equal(sensor, _manager.GetComponent<Link>(enemy).Target);
    }

    [Fact]
    public void Queries_skip_templates_unless_asked()
    {
        var (enemy, _, _) = EnemyTemplate();
        var copy = _manager.Instantiate(enemy);

        Assert.Equal(copy, _manager.Query().WithAll<Link, Position>().Build().GetSingletonEntity());
        Assert.Equal(2, _manager.Query().WithAll<Link, Position>().IncludeTemplates().Build().Count);
        Assert.Equal(enemy, _manager.Query().WithAll<TemplateTag, Position>().Build().GetSingletonEntity());
    }

    [Fact]
    public void Destroying_a_root_destroys_its_parts_but_not_other_copies()
    {
        // A burst root naming its four parts, as the death effects are built.
        var root = _manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Link>());
        var parts = new Entity[4];
        for (int i = 0; i < 4; i++) parts[i] = _manager.CreateEntity(ComponentType.Of<TemplateTag>(), ComponentType.Of<Marked>());
        _manager.SetLinkedParts(root, parts);
        var first = _manager.Instantiate(root);
        var second = _manager.Instantiate(root);
        var firstParts = _manager.GetLinkedParts(first).ToArray();
        Assert.Equal(4, firstParts.Length);

        _manager.DestroyEntity(first);

        Assert.All(firstParts, p => Assert.False(_manager.Exists(p)));
        Assert.All(_manager.GetLinkedParts(second).ToArray(), p => Assert.True(_manager.Exists(p)));
        Assert.Equal(4, _manager.Query().WithAll<Marked>().Build().Count);
        Assert.True(_manager.Exists(root));
    }

    [Fact]
    public void Parts_linked_back_to_their_root_are_destroyed_once()
    {
        var a = _manager.CreateEntity(ComponentType.Of<Health>());
        var b = _manager.CreateEntity(ComponentType.Of<Health>());
        var other = _manager.CreateEntity(ComponentType.Of<Health>());
        _manager.SetComponent(other, new Health(9));
        _manager.SetLinkedParts(a, [b]);
        _manager.SetLinkedParts(b, [a]);

        _manager.DestroyEntity(a);

        Assert.False(_manager.Exists(b));
        Assert.Equal(1, _manager.EntityCount);
        Assert.Equal(9, _manager.GetComponent<Health>(other).Value);
        var reused = _manager.CreateEntity();
        var again = _manager.CreateEntity();
        Assert.NotEqual(reused.Index, again.Index);
    }
}
