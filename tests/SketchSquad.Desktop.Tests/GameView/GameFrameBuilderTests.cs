using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.GameView;
using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Game.Rendering;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Game.Util;
using SketchSquad.Host;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Tests.GameView;

public sealed class GameFrameBuilderTests : IDisposable
{
    readonly TestProfile _profile = new();
    readonly GameHost _host;
    readonly RenderFrame _frame = new();

    public GameFrameBuilderTests() => _host = new GameHost(new GameHostOptions { Profile = _profile.Path });

    public void Dispose()
    {
        _host.Dispose();
        _profile.Dispose();
    }

    GameFrameBuilder Fill(bool debug = false)
    {
        var builder = new GameFrameBuilder(_host.Context);
        builder.Fill(_frame, 540, 960, debug);
        return builder;
    }

    [Fact]
    public void The_level_names_its_world_and_soldiers_enemies_and_hazards_are_drawn_by_role()
    {
        _host.Scene.Create("Level").Add<SketchSquad.Game.LevelEnvironment>().Theme = SketchSquad.Game.LevelTheme.Desert;
        var entities = _host.Entities;
        Entity Placed(Vector3 at, PrimitiveKind kind)
        {
            var e = entities.CreateEntity();
            entities.AddComponent(e, new Position(at));
            entities.AddComponent(e, new EntityVisual(kind, kind == PrimitiveKind.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(2f), new Rgba(200, 50, 50)));
            return e;
        }
        var soldier = Placed(new Vector3(0, 0.5f, 3), PrimitiveKind.Capsule);
        entities.AddComponent(soldier, new SoldierTag());
        entities.AddComponent(soldier, new PhysicsVelocity(new Vector3(0, 0, 8)));
        entities.AddComponent(Placed(new Vector3(0, 0.5f, 9), PrimitiveKind.Capsule), new EnemyTag());
        entities.AddComponent(Placed(new Vector3(3, 1, 20), PrimitiveKind.Box), new ObstacleTag());

        Fill();

        Assert.Equal(WorldTheme.Desert.SkyTop, _frame.SkyTop);
        var figure = Assert.Single(_frame.Figures(FigureKind.Soldier).ToArray());
        Assert.Equal(FigurePose.Run, FigureInstance.Pose(figure));
        Assert.Equal(new Vector3(0, 0.5f, 3), figure.World.Translation);
        Assert.Equal(MathF.PI, MathF.Abs(FigureInstance.Yaw(Assert.Single(_frame.Figures(FigureKind.Enemy).ToArray()))), 0.01f);
        Assert.True(_frame.Instances(PrimitiveKind.Capsule, SizeClass.Small).IsEmpty);
        // The block is red with a hazard band and spikes on top.
        Assert.True(_frame.Instances(PrimitiveKind.Box, SizeClass.Small).Length > 2);
        Assert.Equal(1, _frame.CustomMeshes.ToArray().Count(m => ReferenceEquals(m.Mesh, SketchSquad.Desktop.Meshes.PropMeshes.Spikes)));
    }

    [Fact]
    public void The_first_active_scene_camera_is_the_picture_camera()
    {
        var off = _host.Scene.Create("Off").Add<SceneCamera>();
        off.Object.SetActive(false);
        var rig = _host.Scene.Create("Rig").Add<SceneCamera>();
        rig.FieldOfView = 50f;
        rig.Transform.Position = new Vector3(0, 9, -12);

        var builder = Fill();

        Assert.True(builder.HasSceneCamera);
        Assert.Equal(new Vector3(0, 9, -12), _frame.Camera.Position);
        Assert.Equal(new Vector3(0, 9, -11), _frame.Camera.Target);
        Assert.Equal(50f, _frame.Camera.FieldOfViewY);
    }

    [Fact]
    public void Objects_with_a_visual_are_drawn_large_with_their_scale_and_label_unless_inactive()
    {
        var gate = _host.Scene.Create("Gate");
        gate.Transform.Position = new Vector3(2, 1, 30);
        gate.Transform.LocalScale = new Vector3(2, 1, 1);
        var visual = gate.Add<Visual>();
        visual.kind = PrimitiveKind.Box;
        visual.size = new Vector3(4, 3, 0.2f);
        visual.colour = new Rgba(60, 150, 255, 150);
        visual.label = "x2";
        var hidden = _host.Scene.Create("Hidden");
        hidden.Add<Visual>().kind = PrimitiveKind.Sphere;
        hidden.SetActive(false);

        Fill();

        var box = Assert.Single(_frame.Instances(PrimitiveKind.Box, SizeClass.Large).ToArray());
        Assert.Equal(new Vector3(2, 1, 30), box.World.Translation);
        Assert.Equal(8f, box.World.M11, 4); // 4 m wide, scaled twice
        Assert.Equal(visual.colour, box.Colour);
        Assert.True(_frame.Instances(PrimitiveKind.Sphere, SizeClass.Large).IsEmpty);
        var label = Assert.Single(_frame.Labels.ToArray());
        Assert.Equal("x2", _frame.TextOf(label.Text).ToString());
        Assert.Equal(new Vector3(2, 1, 30), label.Position);
    }

    [Fact]
    public void Entities_with_a_render_component_are_drawn_small_with_their_pose_and_scale()
    {
        var entities = _host.Entities;
        for (var i = 0; i < 3; i++)
        {
            var e = entities.CreateEntity();
            entities.AddComponent(e, new Position(new Vector3(i, 0.5f, 4)));
            entities.AddComponent(e, new EntityVisual(PrimitiveKind.Capsule, new Vector3(0.5f, 1f, 0.5f), new Rgba(40, 110, 235)));
            if (i == 2) entities.AddComponent(e, new Scale(new Vector3(2f)));
        }
        var template = entities.CreateEntity();
        entities.AddComponent(template, new Position(Vector3.Zero));
        entities.AddComponent(template, new EntityVisual(PrimitiveKind.Capsule, Vector3.One, Rgba.White));
        entities.AddComponent<TemplateTag>(template);

        Fill();

        var drawn = _frame.Instances(PrimitiveKind.Capsule, SizeClass.Small).ToArray();
        Assert.Equal(3, drawn.Length);
        Assert.Contains(drawn, d => d.World.Translation == new Vector3(2, 0.5f, 4) && MathF.Abs(d.World.M22 - 2f) < 1e-4f);
        Assert.All(drawn, d => Assert.Equal(new Rgba(40, 110, 235), d.Colour));
    }

    [Fact]
    public void An_entity_visual_sits_at_its_offset_turned_and_scaled_with_the_entity()
    {
        var entities = _host.Entities;
        var e = entities.CreateEntity();
        entities.AddComponent(e, new Position(new Vector3(1, 1.5f, 4)));
        entities.AddComponent(e, new Rotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)));
        entities.AddComponent(e, new Scale(new Vector3(2f)));
        entities.AddComponent(e, new EntityVisual(PrimitiveKind.Capsule, new Vector3(0.5f, 1f, 0.5f), Rgba.White, new Vector3(0, -1, 0)));

        Fill();

        // Down 1 in the entity's frame: scaled to 2, then turned a quarter about z, so 2 along +x.
        var drawn = Assert.Single(_frame.Instances(PrimitiveKind.Capsule, SizeClass.Small).ToArray());
        Assert.True(Vector3.Distance(new Vector3(3, 1.5f, 4), drawn.World.Translation) < 1e-4f, $"{drawn.World.Translation}");
    }

    [Fact]
    public void A_converted_object_kept_for_its_visual_is_drawn_once()
    {
        var gate = _host.Scene.Create("Gate");
        gate.Add<Visual>().kind = PrimitiveKind.Box;
        gate.Add(new ConvertToEntity { mode = ConversionMode.ConvertAndKeep });
        _host.Step();

        Fill();

        Assert.True(gate.Get<ConvertToEntity>()!.IsConverted);
        Assert.Single(_frame.Instances(PrimitiveKind.Box, SizeClass.Large).ToArray());
        Assert.True(_frame.Instances(PrimitiveKind.Box, SizeClass.Small).IsEmpty);
    }

    [Fact]
    public void Debug_lines_and_physics_bodies_show_only_while_the_debug_view_is_on()
    {
        _host.Scene.DebugLines.Add(Vector3.Zero, Vector3.One, Rgba.White, 10f);
        var wall = _host.Entities.CreateEntity();
        _host.Entities.AddComponent(wall, new Position(new Vector3(5, 1, 0)));
        _host.Entities.AddComponent(wall, Rotation.Identity);
        _host.Entities.AddComponent(wall, new PhysicsCollider(BodyShape.Box(new Vector3(1, 2, 10))));
        _host.Step();

        Fill(debug: false);
        Assert.True(_frame.Lines.IsEmpty);

        Fill(debug: true);
        // One line of our own, twelve edges of the wall's box.
        Assert.Equal(13, _frame.Lines.Length);
        Assert.Contains(_frame.Lines.ToArray(), l => l.From == new Vector3(4.5f, 0, -5) || l.To == new Vector3(4.5f, 0, -5));
    }

    [Fact]
    public void Objects_with_a_mesh_and_an_enabled_drawer_are_drawn_with_their_own_mesh_world_and_colour()
    {
        var triangle = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 2, 1]);
        var shown = _host.Scene.Create("Shown");
        shown.Transform.Position = new Vector3(1, 2, 3);
        shown.Add<MeshSource>().SharedMesh = triangle;
        shown.Add<MeshDrawer>().Colour = new Rgba(10, 20, 30);
        var off = _host.Scene.Create("Switched off");
        off.Add<MeshSource>().SharedMesh = triangle;
        off.Add<MeshDrawer>().Enabled = false;
        var empty = _host.Scene.Create("No mesh");
        empty.Add<MeshSource>();
        empty.Add<MeshDrawer>();
        var own = _host.Scene.Create("Own copy");
        var ownSource = own.Add<MeshSource>();
        ownSource.SharedMesh = triangle;
        var copy = ownSource.Mesh!;
        own.Add<MeshDrawer>();

        Fill();

        var drawn = _frame.CustomMeshes.ToArray();
        Assert.Equal(2, drawn.Length);
        Assert.Same(triangle, drawn[0].Mesh);
        Assert.Equal(new Vector3(1, 2, 3), drawn[0].Instance.World.Translation);
        Assert.Equal(new Rgba(10, 20, 30), drawn[0].Instance.Colour);
        Assert.Same(copy, drawn[1].Mesh);
        // Drawing never makes a copy of its own for an object that had none.
        Assert.False(shown.Get<MeshSource>()!.HasOwnMesh);
    }

    [Fact]
    public void Solid_gizmo_spheres_are_drawn_solid_wire_ones_as_lines_and_spawn_footprints_only_in_the_debug_view()
    {
        _host.Scene.Create("Marks").Add<SphereMarks>();
        var point = _host.Entities.CreateEntity();
        _host.Entities.AddComponent(point, new Position(new Vector3(0, 1, 50)));
        _host.Entities.AddComponent(point, new EnemySpawnPoint(3, 2, 2f));
        _host.Loop.GizmosEnabled = true;
        _host.Step();

        Fill(debug: false);
        Assert.True(_frame.Lines.IsEmpty);
        Assert.True(_frame.Instances(PrimitiveKind.Sphere, SizeClass.Small).IsEmpty);

        Fill(debug: true);
        var solid = Assert.Single(_frame.Instances(PrimitiveKind.Sphere, SizeClass.Small).ToArray());
        Assert.Equal(new Vector3(0, 0.5f, 0), solid.World.Translation);
        Assert.Equal(0.2f, solid.World.M11, 1e-5f);
        Assert.Equal(new Rgba(0, 255, 0), solid.Colour);
        var lines = _frame.Lines.ToArray();
        Assert.Contains(lines, l => l.Colour == new Rgba(0, 0, 255));
        // The footprint: 6 m across (3 columns 2 m apart), 4 m along, 2 m high, centred on the point.
        var red = lines.Where(l => l.Colour == new Rgba(255, 0, 0)).ToArray();
        Assert.Equal(12, red.Length);
        Assert.Contains(red, l => l.From == new Vector3(-3, 0, 48));
        Assert.Contains(red, l => l.To == new Vector3(3, 2, 52));
    }

    sealed class SphereMarks : SketchSquad.Runtime.Scene.SceneComponent
    {
        protected override void OnGizmos(SketchSquad.Runtime.Diagnostics.GizmoPainter painter)
        {
            painter.Colour = new Rgba(0, 255, 0);
            painter.Sphere(new Vector3(0, 0.5f, 0), 0.1f);
            painter.Colour = new Rgba(0, 0, 255);
            painter.WireSphere(new Vector3(4, 0, 0), 1f);
        }
    }

    [Fact]
    public void A_steady_frame_is_built_without_garbage()
    {
        var camera = _host.Scene.Create("Rig").Add<SceneCamera>();
        var gate = _host.Scene.Create("Gate");
        gate.Add<Visual>().kind = PrimitiveKind.Box;
        gate.Get<Visual>()!.label = "x2";
        for (var i = 0; i < 200; i++)
        {
            var e = _host.Entities.CreateEntity();
            _host.Entities.AddComponent(e, new Position(new Vector3(i % 10, 0.5f, i / 10)));
            _host.Entities.AddComponent(e, Rotation.Identity);
            _host.Entities.AddComponent(e, new EntityVisual(PrimitiveKind.Capsule, Vector3.One, Rgba.White));
        }
        var hud = _host.Context.Ui.Add(new SketchSquad.Runtime.UI.UiPanel("Hud"));
        hud.Add(new SketchSquad.Runtime.UI.UiText("Count") { Text = "200" });
        _host.Step();
        var builder = new GameFrameBuilder(_host.Context);
        builder.Fill(_frame, 540, 960, showDebug: true);

        var allocated = SteadyAllocation.Of(() => builder.Fill(_frame, 540, 960, showDebug: true));

        Assert.Equal(200, _frame.Instances(PrimitiveKind.Capsule, SizeClass.Small).Length);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_young_death_burst_sprays_in_the_colour_of_its_splash()
    {
        var red = new Rgba(216, 58, 58);
        var entities = _host.Entities;
        var splash = entities.CreateEntity();
        entities.AddComponent(splash, new Position(new Vector3(0, 0, 20)));
        entities.AddComponent(splash, new EntityVisual(PrimitiveKind.Plane, new Vector3(1.2f, 0, 1.2f), red));
        var burst = entities.CreateEntity();
        entities.AddComponent(burst, new Position(new Vector3(0, 0, 20)));
        entities.AddComponent(burst, new DestroyParticleTag(splash, Entity.Null, Entity.Null, Entity.Null, 0.2f));

        Fill();

        Assert.Equal(BurstSpray.Particles, _frame.Particles.Length);
        Assert.All(_frame.Particles.ToArray(), p => Assert.Equal(red, p.Colour));
    }
}
