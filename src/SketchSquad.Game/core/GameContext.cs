using System.Runtime.CompilerServices;
using SketchSquad.Entities;
using SketchSquad.Physics.Bridge;
using SketchSquad.Runtime.Haptics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Platform;
using SketchSquad.Runtime.Settings;
using SketchSquad.Runtime.Sound;
using SketchSquad.Runtime.Tweens;
using SketchSquad.Runtime.UI;
using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Game;

/// <summary>
/// Everything one running game owns: its scene, entity world, physics, tweens, haptics, sound, settings and UI. Scene
/// components reach it through their scene and entity systems through their world (<see cref="Of(RuntimeScene)"/>,
/// <see cref="Of(World)"/>); only class-wide accessors such as the managers' singletons reach it through
/// <see cref="Current"/>, the game the calling thread is running.
/// </summary>
public sealed class GameContext
{
    static readonly ConditionalWeakTable<RuntimeScene, GameContext> ByScene = new();
    static readonly ConditionalWeakTable<World, GameContext> ByWorld = new();

    [ThreadStatic] static GameContext? _current;

    internal readonly Dictionary<Type, object> Singletons = new();

    public GameContext(RuntimeScene scene, FrameLoop loop, World world, PhysicsWorld physics, TweenRunner tweens,
        HapticsFacility haptics, HapticsRecorder hapticsRecorder, SettingsStore settings, UiRoot ui,
        UiEventSystem eventSystem, string dataFolder)
    {
        Scene = scene;
        Loop = loop;
        World = world;
        Physics = physics;
        Tweens = tweens;
        Haptics = haptics;
        HapticsRecorder = hapticsRecorder;
        Settings = settings;
        Ui = ui;
        EventSystem = eventSystem;
        DataFolder = dataFolder;
        Sound = new SoundFacility(SoundRecorder, () => scene.Time.FrameCount);
        ByScene.AddOrUpdate(scene, this);
        ByWorld.AddOrUpdate(world, this);
    }

    public RuntimeScene Scene { get; }
    public FrameLoop Loop { get; }
    public World World { get; }
    public EntityManager Entities => World.Entities;
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public HapticsFacility Haptics { get; }

    /// <summary>Every pulse that reached the facility, for tests and the trace.</summary>
    public HapticsRecorder HapticsRecorder { get; }

    /// <summary>Effects and music: headless they go to <see cref="SoundRecorder"/>, in the window to the audio device.</summary>
    public SoundFacility Sound { get; }

    /// <summary>Every effect that reached the facility while it was the output (headless), for tests.</summary>
    public SoundRecorder SoundRecorder { get; } = new();

    public SettingsStore Settings { get; }

    public UiRoot Ui { get; }
    public UiEventSystem EventSystem { get; }

    /// <summary>The names of the game events raised in the current frame, in order (the trace writes them).</summary>
    public FrameEventLog Events { get; } = new();

    /// <summary>The player's folder: settings, log, analytics queues, screenshots.</summary>
    public string DataFolder { get; }

    /// <summary>The window's picture, set by the window; none headless.</summary>
    public IScreenCapture? ScreenCapture { get; set; }

    /// <summary>The system clipboard, set by the window; none headless.</summary>
    public IClipboard? Clipboard { get; set; }

    /// <summary>Requests to the window and its pause key; present headless too.</summary>
    public WindowRequests Window { get; } = new();

    /// <summary>The game opens on its title screen (the player's window); scripted and headless runs go straight into the level.</summary>
    public bool StartsOnTitle { get; set; }

    /// <summary>Set when the game is shutting down; singletons report it.</summary>
    public bool IsQuitting { get; set; }

    /// <summary>The game the calling thread runs; throws when there is none.</summary>
    public static GameContext Current =>
        _current ?? throw new InvalidOperationException("no game is running on this thread; create a GameHost first");

    public static GameContext? CurrentOrNull => _current;

    /// <summary>The game that owns <paramref name="scene"/>; throws for a scene outside any game (the templates' scene).</summary>
    public static GameContext Of(RuntimeScene scene) =>
        ByScene.TryGetValue(scene, out var context) ? context
            : throw new InvalidOperationException("this scene belongs to no game; objects that need one must be created in a game's scene");

    /// <summary>The game that owns <paramref name="world"/>; throws for a world outside any game.</summary>
    public static GameContext Of(World world) =>
        ByWorld.TryGetValue(world, out var context) ? context
            : throw new InvalidOperationException($"the entity world '{world.Name}' belongs to no game; its systems need one");

    /// <summary>Makes this the game of the calling thread (the host does it on creation and before every frame).</summary>
    public void MakeCurrent() => _current = this;
}
