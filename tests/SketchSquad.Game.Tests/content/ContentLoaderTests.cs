using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Game.Rendering;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.Tests.Content;

public class ContentLoaderTests
{
    internal const string Scene = """
    {
      "objects": [
        { "name": "Managers", "children": [
          { "name": "Provider", "components": [ { "type": "LevelDataProvider", "_fixedLevelIndex": -1 } ] },
          { "name": "Loader", "components": [ { "type": "LevelLoader", "_levelContainer": "Container" } ] }
        ] },
        { "name": "Container" },
        { "name": "SoldierPrefab", "convert": "destroy", "components": [ { "type": "SoldierPrefabAuthoring", "Value": "#soldier" } ] }
      ],
      "templates": [
        { "name": "Soldier", "id": "soldier",
          "visual": { "kind": "Capsule", "size": [0.5, 1, 0.5], "colour": "#2f6fdf" },
          "collider": { "shape": "Capsule", "size": [0.25, 1, 0], "belongsTo": 32, "collidesWith": "all", "body": { "mass": 1, "freezeRotation": true } },
          "components": [ { "type": "SoldierTagAuthoring" } ] }
      ],
      "ui": [ { "name": "HUD", "type": "Element", "children": [ { "name": "Count", "type": "Text", "text": "0", "fontSize": 40 } ] } ],
      "levels": [ "level.json" ]
    }
    """;

    internal const string Layout = """
    {
      "name": "Level",
      "components": [ { "type": "LevelEnvironment", "_waitDelay": 2, "_castle": "Castle", "_cameraNewTransform": null } ],
      "children": [
        { "name": "Wall", "position": [5, 1, 20], "rotation": [0, 90, 0], "convert": "destroy",
          "collider": { "shape": "Box", "size": [1, 2, 10] }, "components": [ { "type": "WallTagAuthoring" } ] },
        { "name": "Gate", "position": [0, 1, 40], "convert": "keep", "visual": { "kind": "Box", "size": [8, 2, 0.2], "colour": "#30c0e0", "label": "x3" },
          "collider": { "shape": "Box", "size": [8, 2, 0.5], "trigger": true }, "components": [ { "type": "MultiplierController", "_factor": 3 } ] },
        { "name": "FinishLine", "position": [0, 1, 280], "convert": "destroy",
          "collider": { "shape": "Box", "size": [12, 3, 1], "trigger": true }, "components": [ { "type": "FinishLineTagAuthoring" } ] },
        { "name": "FinishTrigger", "position": [0, 1, 292], "convert": "destroy",
          "collider": { "shape": "Box", "size": [12, 3, 2], "trigger": true }, "components": [ { "type": "FinishTriggerTagAuthoring" } ] },
        { "name": "Castle", "position": [0, 0, 300], "convert": "keep", "components": [ { "type": "CastleTagAuthoring" } ] }
      ]
    }
    """;

    [Fact]
    public void A_scene_and_layout_build_objects_ui_templates_and_then_entities()
    {
        using var files = new ContentFiles();
        using var profile = new TestProfile();
        string scene = files.Write("scene.json", Scene);
        files.Write("level.json", Layout);
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });

        var content = host.LoadScene(scene);

        Assert.Equal(["Managers", "Container", "SoldierPrefab"], content.Roots.Select(r => r.Name));
        var provider = host.Scene.FindFirst<LevelDataProvider>()!;
        Assert.Same(content.Levels[0].Get<LevelEnvironment>(), Assert.Single(provider.Levels).levelEnvironment);
        Assert.Same(host.Scene.Find("Container")!.Transform, host.Scene.FindFirst<LevelLoader>()!.LevelContainer);
        Assert.Equal("0", Assert.IsType<UiText>(host.Context.Ui.Find("Count")).Text);
        // Templates and layouts sit in a scene that is never stepped, under an inactive holder: no creation steps.
        Assert.NotSame(host.Scene, content.Templates[0].Scene);
        Assert.False(content.Templates[0].IsActiveInTree);
        Assert.False(content.Levels[0].IsActiveInTree);
        Assert.True(content.Levels[0].IsActive);
        Assert.Equal(0, host.Entities.EntityCount);

        host.Step();

        // The scene's prefab holder became an entity naming the converted soldier template, and went away.
        var prefab = host.Entities.Query().WithAll<SoldierPrefab>().Build().GetSingleton<SoldierPrefab>();
        Assert.True(host.Entities.HasComponent<TemplateTag>(prefab.Value));
        Assert.True(host.Entities.HasComponent<SoldierTag>(prefab.Value));
        Assert.Equal(Vector3.Zero, host.Entities.GetComponent<PhysicsMass>(prefab.Value).InverseInertia);
        Assert.Equal(1f, host.Entities.GetComponent<PhysicsMass>(prefab.Value).InverseMass);
        Assert.Equal(new EntityVisual(PrimitiveKind.Capsule, new Vector3(0.5f, 1, 0.5f), new Rgba(0x2f, 0x6f, 0xdf)), host.Entities.GetComponent<EntityVisual>(prefab.Value));
        Assert.Null(host.Scene.Find("SoldierPrefab"));

        var level = host.Scene.Instantiate(content.Levels[0], host.Scene.Find("Container")!.Transform);
        Assert.Equal(0, host.Entities.Query().WithAll<WallTag>().Build().Count);
        host.Step();

        var wall = host.Entities.Query().WithAll<WallTag>().Build().GetSingletonEntity();
        Assert.Equal(new Vector3(5, 1, 20), host.Entities.GetComponent<Position>(wall).Value);
        Assert.Equal(90f, 2 * MathF.Acos(host.Entities.GetComponent<Rotation>(wall).Value.W) * 180f / MathF.PI, 0.01f);
        Assert.True(host.Entities.GetComponent<PhysicsCollider>(wall).Shape.Size == new Vector3(1, 2, 10));
        Assert.Null(level.Transform.FindDescendant("Wall"));
        var gate = host.Entities.Query().WithAll<MultiplierComponent>().Build().GetSingletonEntity();
        Assert.Equal(new MultiplierComponent(3, gate), host.Entities.GetComponent<MultiplierComponent>(gate));
        Assert.True(host.Entities.GetComponent<PhysicsCollider>(gate).IsTrigger);
        var keptGate = level.Transform.FindDescendant("Gate")!.Object;
        Assert.Equal(gate, keptGate.Get<ConvertToEntity>()!.Entity);
        Assert.Equal("x3", keptGate.Get<Visual>()!.label);
        Assert.False(host.Entities.HasComponent<EntityVisual>(gate));
        Assert.Same(level.Transform.FindDescendant("Castle"), level.Get<LevelEnvironment>()!.Castle);
    }

    [Fact]
    public void A_ui_element_is_stretched_before_its_properties_and_placed_after_them()
    {
        using var files = new ContentFiles();
        using var profile = new TestProfile();
        string scene = files.Write("scene.json", Scene.Replace(
            "{ \"name\": \"HUD\", \"type\": \"Element\", \"children\": [ { \"name\": \"Count\", \"type\": \"Text\", \"text\": \"0\", \"fontSize\": 40 } ] }",
            """
            { "name": "HUD", "type": "Element", "stretch": [1, 2, 3, 4], "offsetMax": [-5, -6], "active": false, "children": [
              { "name": "Count", "type": "Text", "pivot": [0, 0], "place": { "anchor": [0.5, 1], "position": [10, -20], "size": [100, 40] } } ] }
            """));
        files.Write("level.json", Layout);
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });

        host.LoadScene(scene);

        var hud = host.Context.Ui.Find("HUD")!;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(1, 2), new Vector2(-5, -6), false),
            (hud.AnchorMin, hud.AnchorMax, hud.OffsetMin, hud.OffsetMax, hud.ActiveSelf));
        var count = host.Context.Ui.Find("Count")!;
        Assert.Equal((new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(10, -20), new Vector2(110, 20), true),
            (count.AnchorMin, count.AnchorMax, count.OffsetMin, count.OffsetMax, count.ActiveSelf));
    }

    [Fact]
    public void A_layout_placed_in_a_frame_is_converted_after_the_old_layout_is_removed_at_the_end_of_that_frame()
    {
        using var files = new ContentFiles();
        using var profile = new TestProfile();
        string scene = files.Write("scene.json", Scene);
        files.Write("level.json", Layout);
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        var content = host.LoadScene(scene);
        var container = host.Scene.Find("Container")!.Transform;
        var walls = host.Entities.Query().WithAll<WallTag>().Build();
        var first = host.Scene.Instantiate(content.Levels[0], container);
        host.Step(2);
        var firstWall = walls.GetSingletonEntity();

        var log = new List<string>();
        var swapper = host.Scene.Create("Swapper").Add(new FrameAction(() =>
        {
            first.Destroy();
            host.Scene.Instantiate(content.Levels[0], container);
            log.Add($"placed in frame {host.Scene.Time.FrameCount}, walls {walls.Count}");
        }));
        first.Add(new DestroyAction(() => log.Add($"old removed in frame {host.Scene.Time.FrameCount}, walls {walls.Count}")));
        host.Step();
        swapper.Enabled = false;
        Assert.Equal(0, walls.Count);
        host.Step();

        Assert.Equal(["placed in frame 3, walls 1", "old removed in frame 3, walls 0"], log);
        // The old layout's clean-up took its wall; the new layout's wall came in frame 4 and survived it.
        var wall = Assert.Single(WallsOf(walls));
        Assert.NotEqual(firstWall, wall);
    }

    [Fact]
    public void A_template_with_parts_becomes_one_entity_template_whose_copies_name_their_own_parts()
    {
        using var files = new ContentFiles();
        using var profile = new TestProfile();
        string scene = files.Write("scene.json", Scene.Replace("\"templates\": [", """
            "templates": [
            { "name": "Enemy", "id": "enemy", "components": [ { "type": "EnemyTagAuthoring", "sensor": "Enemy/Sensor" } ],
              "collider": { "shape": "Sphere", "size": [0.5, 0, 0], "body": { "mass": 2 } },
              "children": [ { "name": "Sensor", "position": [0, 0, 3],
                "collider": { "shape": "Sphere", "size": [4, 0, 0], "trigger": true },
                "components": [ { "type": "EnemySensorTagAuthoring", "enemy": "Enemy" } ] } ] },
            """).Replace("{ \"name\": \"Container\" },", "{ \"name\": \"Container\" }, { \"name\": \"EnemyPrefab\", \"convert\": \"destroy\", \"components\": [ { \"type\": \"EnemyPrefabAuthoring\", \"Value\": \"#enemy\" } ] },"));
        files.Write("level.json", Layout);
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        host.LoadScene(scene);
        host.Step();

        var template = host.Entities.Query().WithAll<EnemyPrefab>().Build().GetSingleton<EnemyPrefab>().Value;
        var sensor = host.Entities.GetComponent<EnemyTag>(template).sensor;
        Assert.True(host.Entities.HasComponent<TemplateTag>(sensor));
        Assert.Equal([sensor], host.Entities.GetLinkedParts(template).ToArray());
        Assert.Equal(new Vector3(0, 0, 3), host.Entities.GetComponent<PhysicsLocalOffset>(sensor).Position);
        Assert.Equal(0.5f, host.Entities.GetComponent<PhysicsMass>(template).InverseMass);

        var enemy = host.Entities.Instantiate(template);
        var copySensor = host.Entities.GetComponent<EnemyTag>(enemy).sensor;
        Assert.NotEqual(sensor, copySensor);
        Assert.Equal(enemy, host.Entities.GetComponent<EnemySensorTag>(copySensor).enemy);
        Assert.Equal(enemy, host.Entities.GetComponent<PhysicsParent>(copySensor).Value);
        Assert.False(host.Entities.HasComponent<TemplateTag>(copySensor));
    }

    static List<Entity> WallsOf(EntityQuery q)
    {
        var list = new List<Entity>();
        q.CopyEntitiesTo(list);
        return list;
    }

    sealed class FrameAction(Action action) : SceneComponent
    {
        protected override void OnFrameStep() => action();
    }

    sealed class DestroyAction(Action action) : SceneComponent
    {
        protected override void OnDestroyed() => action();
    }
}
