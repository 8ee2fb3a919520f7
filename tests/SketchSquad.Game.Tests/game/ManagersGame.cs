using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Content;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.Tests.Simulation;
using SketchSquad.Game.Tests.UI;
using SketchSquad.Host;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Input;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Tests.Game;

/// <summary>
/// A headless game with every manager of the first slice, built in code: camera rig, overlay, counter, level
/// loading with <see cref="Layouts"/> designed layouts (each with a castle 300 ahead), the start press, spawn
/// input and spawner. The managers are created in the order that is worst for the start press: the counter
/// first, the game manager before the spawn input.
/// </summary>
public sealed class ManagersGame : IDisposable
{
    public static readonly Vector2 ScreenSize = new(540, 960);
    public static readonly Vector2 InsideZone = new(270, 800);
    public static readonly Vector2 OutsideZone = new(270, 200);
    public const float CastleZ = 300f;

    readonly TestProfile? _ownedProfile;

    public ManagersGame(TestProfile? profile = null, int layouts = 3, int repeatStart = 0, int seed = 1)
    {
        if (profile is null) profile = _ownedProfile = new TestProfile();
        Profile = profile;
        Pointer = new ScriptedInputSource(ScreenSize);
        Host = new GameHost(new GameHostOptions { Profile = profile.Path, Input = Pointer, ScreenSize = ScreenSize, Seed = seed });
        var scene = Host.Scene;

        // Ground the free-space test ignores, and the soldier template.
        var ground = Entities.CreateEntity();
        Entities.AddComponent(ground, new Position(new Vector3(0, -0.5f, 100)));
        Entities.AddComponent(ground, new Rotation { Value = Quaternion.Identity });
        Entities.AddComponent(ground, new PhysicsCollider(BodyShape.Box(new Vector3(200, 1, 800)),
            filter: new CollisionFilter(SoldierWorld.GroundLayer, uint.MaxValue, 0)));
        Template = SoldierWorld.SoldierBodyAt(Entities, Vector3.Zero);
        Entities.AddComponent(Template, new TemplateTag());
        Entities.AddComponent(Entities.CreateEntity(), new SoldierPrefab(Template));

        var rigObject = scene.Create("CameraRig");
        rigObject.SetActive(false);
        var cameraObject = scene.Create("Camera", rigObject.Transform);
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3);
        var camera = cameraObject.Add<SceneCamera>();
        rigObject.Transform.Position = new Vector3(0, 10, 0) - cameraObject.Transform.Forward * CameraMover.ZoomDistance;
        Rig = rigObject.Add(new CameraMover { speed = 5f, soldierMaxRadius = 10f / 1.5f });
        SoldierWorld.SetSetting(Rig, "_cameraTransform", cameraObject.Transform);
        SoldierWorld.SetSetting(Rig, "_camera", camera);
        rigObject.SetActive(true);

        scene.Create("Vibration").Add<VibrationManager>();
        Overlay = new OverlayFixture(Host.Context);
        UI = Overlay.AddController(Host.Context);
        Counter = scene.Create("SoldierCounter").Add<SoldierCounter>();

        var container = scene.Create("Levels");
        var levels = scene.Create("LevelManager");
        Loader = levels.Add(new LevelLoader { LevelContainer = container.Transform });
        Provider = levels.Add(new LevelDataProvider { RepeatStartingLevelIndex = repeatStart });
        for (int i = 0; i < layouts; i++) Provider.Levels.Add(new LevelData(Layout("Layout" + i)));
        Levels = levels.Add(new LevelManager { LevelLoader = Loader, LevelDataProvider = Provider });

        Game = scene.Create("GameManager").Add<GameManager>();
        Input = scene.Create("SpawnInput").Add<SpawnInputManager>();
        Spawner = scene.Create("Spawner").Add<SoldierSpawner>();

        Host.Context.Events.Raised += (frame, name) => Events.Add((frame, name));
    }

    public TestProfile Profile { get; }
    public GameHost Host { get; }
    public ScriptedInputSource Pointer { get; }
    public OverlayFixture Overlay { get; }
    public CameraMover Rig { get; }
    public SketchSquad.Game.UI.UIController UI { get; }
    public SoldierCounter Counter { get; }
    public LevelLoader Loader { get; }
    public LevelDataProvider Provider { get; }
    public LevelManager Levels { get; }
    public GameManager Game { get; }
    public SpawnInputManager Input { get; }
    public SoldierSpawner Spawner { get; }
    public Entity Template { get; }

    /// <summary>Every event name raised so far, with its frame.</summary>
    public List<(int Frame, string Name)> Events { get; } = new();

    public EntityManager Entities => Host.Entities;
    public GameState State => Game.CurrentGameState;
    public int Frame => Host.Scene.Time.FrameCount;
    public int SoldierCount => Entities.Query().WithAll<SoldierTag>().Build().Count;

    /// <summary>The name of the layout now loaded (the last placed one).</summary>
    public string CurrentLayout => Levels.CurrentLevelEnvironment!.Object.Name;

    public int Count(string eventName) => Events.Count(e => e.Name == eventName);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the frame counter reaches <paramref name="frame"/>.</summary>
    public void StepTo(int frame)
    {
        while (Frame < frame) Host.Step();
    }

    /// <summary>A press and, in the next frame, the release over the same point: one click of a UI control.</summary>
    public void Click(Vector2 point)
    {
        Pointer.Press(point);
        Step();
        Pointer.Release();
        Step();
    }

    /// <summary>Holds inside the draw zone until the level starts.</summary>
    public void StartLevel()
    {
        Pointer.Press(InsideZone);
        for (int i = 0; i < 200 && State != GameState.Started; i++) Step();
        Assert.Equal(GameState.Started, State);
    }

    public void DestroyAllSoldiers() => Entities.DestroyAll(Entities.Query().WithAll<SoldierTag>().Build());

    LevelEnvironment Layout(string name)
    {
        // Where the content loader puts layouts: under the game's inactive template holder, so they get no steps.
        var conversion = EntityConversion.Of(Host.Context);
        var root = conversion.TemplateScene.Create(name, conversion.TemplateHolder.Transform);
        var castle = conversion.TemplateScene.Create("Castle", root.Transform);
        castle.Transform.LocalPosition = new Vector3(0, 0, CastleZ);
        var finishView = conversion.TemplateScene.Create("FinishView", root.Transform);
        finishView.Transform.LocalPosition = new Vector3(0, 30, CastleZ - 60);
        return root.Add(new LevelEnvironment { Castle = castle.Transform, CameraNewTransform = finishView.Transform });
    }

    public void Dispose()
    {
        Host.Dispose();
        _ownedProfile?.Dispose();
    }
}
