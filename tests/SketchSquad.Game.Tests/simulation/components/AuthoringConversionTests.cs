using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Simulation;
using SketchSquad.Runtime.Scene;
using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Game.Tests.Simulation.Components;

public class AuthoringConversionTests
{
    readonly RuntimeScene _scene = new();
    readonly RuntimeScene _templates = new();
    readonly EntityManager _manager = new();
    readonly ConversionContext _conversion;

    public AuthoringConversionTests() => _conversion = new ConversionContext(o => o.Scene == _templates);

    SceneObject Mapped(RuntimeScene scene, string name)
    {
        var o = scene.Create(name);
        _conversion.SetPrimaryEntity(o, _manager.CreateEntity());
        return o;
    }

    Entity Convert(SceneObject owner)
    {
        var entity = _conversion.GetPrimaryEntity(owner);
        foreach (var c in owner.Components)
            if (c is IEntityAuthoring a) a.Convert(entity, _manager, _conversion);
        return entity;
    }

    List<SceneObject> Declared(SceneObject owner)
    {
        var list = new List<SceneObject>();
        foreach (var c in owner.Components)
            if (c is ITemplateReferences r) r.DeclareReferencedTemplates(list, _conversion);
        return list;
    }

    public static TheoryData<string> Tags => new()
    {
        nameof(SoldierTag), nameof(MultipliedSoldierTag), nameof(ObstacleTag), nameof(FenceTag), nameof(WallTag),
        nameof(FinishLineTag), nameof(FinishTriggerTag), nameof(CastleTag),
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void Tag_authoring_adds_its_tag_and_declares_nothing(string tag)
    {
        var owner = Mapped(_scene, "Owner");
        Func<EntityManager, Entity, bool> has = tag switch
        {
            nameof(SoldierTag) => Add<SoldierTagAuthoring, SoldierTag>(owner),
            nameof(MultipliedSoldierTag) => Add<MultipliedSoldierTagAuthoring, MultipliedSoldierTag>(owner),
            nameof(ObstacleTag) => Add<ObstacleTagAuthoring, ObstacleTag>(owner),
            nameof(FenceTag) => Add<FenceTagAuthoring, FenceTag>(owner),
            nameof(WallTag) => Add<WallTagAuthoring, WallTag>(owner),
            nameof(FinishLineTag) => Add<FinishLineTagAuthoring, FinishLineTag>(owner),
            nameof(FinishTriggerTag) => Add<FinishTriggerTagAuthoring, FinishTriggerTag>(owner),
            nameof(CastleTag) => Add<CastleTagAuthoring, CastleTag>(owner),
            _ => throw new ArgumentException(tag),
        };
        var entity = Convert(owner);
        Assert.True(has(_manager, entity));
        Assert.Empty(Declared(owner));
    }

    static Func<EntityManager, Entity, bool> Add<TAuthoring, TTag>(SceneObject owner)
        where TAuthoring : SceneComponent, new() where TTag : unmanaged
    {
        owner.Add<TAuthoring>();
        return (m, e) => m.HasComponent<TTag>(e);
    }

    public static TheoryData<string> References => new()
    {
        nameof(SoldierPrefab), nameof(SoldierDestroyPrefab), nameof(EnemyPrefab), nameof(EnemyDestroyPrefab),
        nameof(EnemyTag), nameof(EnemySensorTag),
    };

    [Theory]
    [MemberData(nameof(References))]
    public void Reference_maps_to_the_object_entity_and_only_templates_are_declared(string component)
    {
        var template = Mapped(_templates, "Template");
        var sceneObject = Mapped(_scene, "InScene");
        var toTemplate = Mapped(_scene, "A");
        var toScene = Mapped(_scene, "B");
        var empty = Mapped(_scene, "C");
        var read = AddReference(component, toTemplate, template);
        AddReference(component, toScene, sceneObject);
        AddReference(component, empty, null);

        Assert.Equal(_conversion.GetPrimaryEntity(template), read(_manager, Convert(toTemplate)));
        Assert.Equal([template], Declared(toTemplate));

        Assert.Equal(_conversion.GetPrimaryEntity(sceneObject), read(_manager, Convert(toScene)));
        Assert.Empty(Declared(toScene));

        Assert.Equal(Entity.Null, read(_manager, Convert(empty)));
        Assert.Empty(Declared(empty));
    }

    static Func<EntityManager, Entity, Entity> AddReference(string component, SceneObject owner, SceneObject? target)
    {
        switch (component)
        {
            case nameof(SoldierPrefab):
                owner.Add(new SoldierPrefabAuthoring { Value = target });
                return (m, e) => m.GetComponent<SoldierPrefab>(e).Value;
            case nameof(SoldierDestroyPrefab):
                owner.Add(new SoldierDestroyPrefabAuthoring { Value = target });
                return (m, e) => m.GetComponent<SoldierDestroyPrefab>(e).Value;
            case nameof(EnemyPrefab):
                owner.Add(new EnemyPrefabAuthoring { Value = target });
                return (m, e) => m.GetComponent<EnemyPrefab>(e).Value;
            case nameof(EnemyDestroyPrefab):
                owner.Add(new EnemyDestroyPrefabAuthoring { Value = target });
                return (m, e) => m.GetComponent<EnemyDestroyPrefab>(e).Value;
            case nameof(EnemyTag):
                owner.Add(new EnemyTagAuthoring { sensor = target });
                return (m, e) => m.GetComponent<EnemyTag>(e).sensor;
            case nameof(EnemySensorTag):
                owner.Add(new EnemySensorTagAuthoring { enemy = target });
                return (m, e) => m.GetComponent<EnemySensorTag>(e).enemy;
            default:
                throw new ArgumentException(component);
        }
    }

    [Fact]
    public void Divider_authoring_copies_count_so_a_gate_can_start_part_way_through_its_cycle()
    {
        var gate = Mapped(_scene, "Gate");
        gate.Add(new DividerComponentAuthoring { factor = 3, count = 2, dividerEntity = gate });
        var entity = Convert(gate);
        Assert.Equal(new DividerComponent(3, 2, entity), _manager.GetComponent<DividerComponent>(entity));
        Assert.Empty(Declared(gate));
    }

    [Fact]
    public void Burst_authoring_maps_its_four_parts_in_order_and_declares_only_the_templates()
    {
        var splash = Mapped(_templates, "Splash");
        var particle = Mapped(_scene, "Particle");
        var particle3 = Mapped(_templates, "Particle3");
        var root = Mapped(_templates, "Burst");
        root.Add(new DestroyParticleTagAuthoring { splash = splash, particle = particle, particle3 = particle3, elapsedTime = 0.25f });

        var entity = Convert(root);
        var burst = _manager.GetComponent<DestroyParticleTag>(entity);
        Assert.Equal(_conversion.GetPrimaryEntity(splash), burst.splash);
        Assert.Equal(_conversion.GetPrimaryEntity(particle), burst.particle);
        Assert.Equal(Entity.Null, burst.particle2);
        Assert.Equal(_conversion.GetPrimaryEntity(particle3), burst.particle3);
        Assert.Equal(0.25f, burst.elapsedTime);
        Assert.Equal([splash, particle3], Declared(root));
    }

    [Theory]
    [InlineData(false, 2, "x2")]
    [InlineData(true, 3, "÷3")]
    public void Gate_controller_builds_a_multiplier_or_a_divider_starting_at_zero(bool isDivider, int factor, string label)
    {
        var gate = Mapped(_scene, "Gate");
        var controller = gate.Add(new MultiplierController { isDivider = isDivider });
        SoldierWorld.SetSetting(controller, "_factor", factor);
        var entity = Convert(gate);

        Assert.Equal(isDivider, _manager.HasComponent<DividerComponent>(entity));
        Assert.Equal(!isDivider, _manager.HasComponent<MultiplierComponent>(entity));
        if (isDivider) Assert.Equal(new DividerComponent(factor, 0, entity), _manager.GetComponent<DividerComponent>(entity));
        else Assert.Equal(new MultiplierComponent(factor, entity), _manager.GetComponent<MultiplierComponent>(entity));
        Assert.Equal(label, controller.FactorText);
        Assert.Equal(entity, controller.GateEntity);
    }

    [Fact]
    public void Gate_controller_defaults_to_a_multiplier_of_two()
    {
        var gate = Mapped(_scene, "Gate");
        gate.Add<MultiplierController>();
        var entity = Convert(gate);
        Assert.Equal(2, _manager.GetComponent<MultiplierComponent>(entity).factor);
    }

    [Fact]
    public void Spawn_point_copies_its_grid_with_the_spacing_as_a_float()
    {
        var point = Mapped(_scene, "SpawnPoint");
        point.Add(new EnemySpawnPointController { width = 4, height = 3, radius = 2 });
        var entity = Convert(point);
        Assert.Equal(new EnemySpawnPoint(4, 3, 2f), _manager.GetComponent<EnemySpawnPoint>(entity));
    }
}
