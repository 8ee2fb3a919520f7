using System.Numerics;
using System.Reflection;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.UI;
using SketchSquad.Host;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Input;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.Tests.Simulation;

/// <summary>
/// A headless game with the camera rig, the draw-zone frame over the lower half of a portrait screen, the spawn
/// input, the spawner, a soldier template of mass 1 and a ground that the free-space test ignores. The camera
/// stands 10 above the origin looking 60° down, so the draw zone covers the ground just ahead of it.
/// </summary>
public sealed class SoldierWorld : IDisposable
{
    public static readonly Vector2 ScreenSize = new(540, 960);
    public const float RigSpeed = 5f;
    public const float CameraHeight = 10f;

    // Bits 0 to 7 are what a soldier may not be placed into; the ground sits above them.
    public const uint SoldierLayer = 1u << 5;
    public const uint WallLayer = 1u << 0;
    public const uint GroundLayer = 1u << 8;
    public static readonly CollisionFilter SoldierBody = new(SoldierLayer, 0x1FF, 0);

    readonly TestProfile _profile = new();

    public SoldierWorld(bool withTemplate = true, int templates = 1, bool withUiController = false)
    {
        Pointer = new ScriptedInputSource(ScreenSize);
        Host = new GameHost(new GameHostOptions { Profile = _profile.Path, Input = Pointer, ScreenSize = ScreenSize, Seed = 1 });

        Frame = new UiPanel("DrawZone") { Tag = SpawnInputManager.Tag };
        Frame.Stretch(top: ScreenSize.Y / 2);
        Host.Context.Ui.Add(Frame);

        var manager = Host.Entities;
        Add(manager, new PhysicsCollider(BodyShape.Box(new Vector3(200, 1, 400)), filter: new CollisionFilter(GroundLayer, uint.MaxValue, 0)),
            new Vector3(0, -0.5f, 100));
        if (withTemplate)
        {
            for (int i = 0; i < templates; i++)
            {
                Template = SoldierBodyAt(manager, Vector3.Zero);
                manager.AddComponent(Template, new TemplateTag());
                var carrier = manager.CreateEntity();
                manager.AddComponent(carrier, new SoldierPrefab(Template));
            }
        }

        var rigObject = Host.Scene.Create("CameraRig");
        rigObject.SetActive(false);
        var cameraObject = Host.Scene.Create("Camera", rigObject.Transform);
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3);
        Camera = cameraObject.Add<SceneCamera>();
        // The rig puts its camera 70 along the camera's forward; place the rig so that lands 10 above the origin.
        rigObject.Transform.Position = new Vector3(0, CameraHeight, 0) - cameraObject.Transform.Forward * CameraMover.ZoomDistance;
        Rig = rigObject.Add(new CameraMover { speed = RigSpeed, soldierMaxRadius = CameraHeight / 1.5f });
        SetSetting(Rig, "_cameraTransform", cameraObject.Transform);
        SetSetting(Rig, "_camera", Camera);
        rigObject.SetActive(true);

        if (withUiController)
        {
            var ui = Host.Scene.Create("UI");
            ui.SetActive(false);
            var toggle = Host.Context.Ui.Add(new UiToggle("Haptics"));
            var on = Host.Context.Ui.Add(new UiPanel("HapticOn"));
            var off = Host.Context.Ui.Add(new UiPanel("HapticOff"));
            ui.Add(new UIController { InputFrame = Frame, HapticBtn = toggle, HapticOn = on, HapticOff = off });
            ui.SetActive(true);
        }

        Input = Host.Scene.Create("SpawnInput").Add<SpawnInputManager>();
        Spawner = Host.Scene.Create("Spawner").Add<SoldierSpawner>();
    }

    public GameHost Host { get; }
    public ScriptedInputSource Pointer { get; }
    public UiPanel Frame { get; }
    public CameraMover Rig { get; }
    public SceneCamera Camera { get; }
    public SpawnInputManager Input { get; }
    public SoldierSpawner Spawner { get; }
    public Entity Template { get; }
    public EntityManager Entities => Host.Entities;
    public GameContext Context => Host.Context;

    public EntityQuery Soldiers => Entities.Query().WithAll<SoldierTag>().Build();

    public int SoldierCount => Soldiers.Count;

    /// <summary>A body of mass 1 on the soldiers' layer, standing on the ground.</summary>
    public static Entity SoldierBodyAt(EntityManager manager, Vector3 position)
    {
        var soldier = Add(manager, new PhysicsCollider(BodyShape.Capsule(0.5f, 2f), filter: SoldierBody), position);
        manager.AddComponent(soldier, new SoldierTag());
        manager.AddComponent(soldier, new PhysicsVelocity());
        manager.AddComponent(soldier, new PhysicsMass(1f, Vector3.One));
        return soldier;
    }

    public Entity WallAt(Vector3 centre, Vector3 size) =>
        Add(Entities, new PhysicsCollider(BodyShape.Box(size), filter: new CollisionFilter(WallLayer, uint.MaxValue, 0)), centre);

    /// <summary>The screen point under which the camera sees <paramref name="ground"/>.</summary>
    public Vector2 ScreenPointOf(Vector3 ground)
    {
        var p = Camera.ProjectToScreen(ground, ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    public List<Vector3> CollectSpawns()
    {
        var spawns = new List<Vector3>();
        Input.SpawnEvent += spawns.Add;
        return spawns;
    }

    public static void SetSetting(object target, string field, object? value)
    {
        var info = target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no field {field}");
        info.SetValue(target, value);
    }

    static Entity Add(EntityManager manager, PhysicsCollider collider, Vector3 position)
    {
        var entity = manager.CreateEntity();
        manager.AddComponent(entity, new Position(position));
        manager.AddComponent(entity, new Rotation { Value = Quaternion.Identity });
        manager.AddComponent(entity, collider);
        return entity;
    }

    public void Dispose()
    {
        Host.Dispose();
        _profile.Dispose();
    }
}
