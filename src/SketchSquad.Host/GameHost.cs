using SketchSquad.Entities;
using SketchSquad.Game;
using SketchSquad.Game.Content;
using SketchSquad.Game.Simulation.Crowd;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Game.Sound;
using SketchSquad.Physics.Bridge;
using SketchSquad.Physics.Space;
using SketchSquad.Physics.Systems;
using SketchSquad.Runtime.Haptics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Settings;
using SketchSquad.Runtime.Sound;
using SketchSquad.Runtime.Storage;
using SketchSquad.Runtime.Tweens;
using SketchSquad.Runtime.UI;
using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Host;

/// <summary>
/// Builds one game — scene, entity world with the game's systems, physics, tweens, haptics, settings and UI — and
/// runs its frames. Headless callers step it; the window drives the same loop in real time.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly PhysicsStepSystem _physicsStep;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        var folder = DataFolder.Resolve(options.Profile);
        var scene = new RuntimeScene(options.Seed);
        var loop = new FrameLoop(scene, options.Input);

        // The world and its systems exist before any scene object's creation step runs.
        var world = new World("game");
        _physicsStep = world.AddSystem(new PhysicsStepSystem(new PhysicsSpaceSettings { Deterministic = options.DeterministicPhysics, Crowd = SoldierCrowd.Settings }));
        var physics = _physicsStep.Physics;
        var recorder = new HapticsRecorder();
        var haptics = new HapticsFacility(recorder, () => scene.Time.FrameCount);
        var ui = new UiRoot(options.ScreenSize);

        Context = new GameContext(scene, loop, world, physics, new TweenRunner(), haptics, recorder,
            new SettingsStore(folder), ui, new UiEventSystem(ui), folder) { StartsOnTitle = options.StartsOnTitle };
        Context.MakeCurrent();
        SoundManager.Init(Context.Sound, Context.Settings);

        world.AddSystem(new EntityConversionSystem(new EntityConversion(world.Entities, () => scene.Time.FrameCount)));
        GameSystems.AddTo(world);
        world.ResolveOrder();

        loop.FrameStarted += OnFrameStarted;
        loop.WorldUpdate += OnWorldUpdate;
    }

    public GameContext Context { get; }
    public RuntimeScene Scene => Context.Scene;
    public FrameLoop Loop => Context.Loop;
    public World World => Context.World;
    public EntityManager Entities => Context.Entities;
    public PhysicsWorld Physics => Context.Physics;

    /// <summary>The scene file loaded into this game, once <see cref="LoadScene"/> has run.</summary>
    public LoadedContent? Content { get; private set; }

    /// <summary>
    /// Loads a scene file and its layouts (or <paramref name="levelFiles"/> in their place); a faulty file
    /// throws <see cref="ContentException"/> and changes nothing.
    /// </summary>
    public LoadedContent LoadScene(string sceneFile, IReadOnlyList<string>? levelFiles = null)
    {
        if (Content is not null) throw new InvalidOperationException("a scene file is loaded already");
        Context.MakeCurrent();
        Content = ContentLoader.LoadScene(Context, sceneFile, levelFiles);
        return Content;
    }

    /// <summary>One headless frame of 1/60 s.</summary>
    public void Step()
    {
        Context.MakeCurrent();
        Loop.Step();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>One frame in which <paramref name="unscaledDeltaTime"/> seconds of real time have passed.</summary>
    public void Step(float unscaledDeltaTime)
    {
        Context.MakeCurrent();
        Loop.Step(unscaledDeltaTime);
    }

    void OnFrameStarted(Runtime.Timing.GameTime time)
    {
        Context.MakeCurrent();
        Context.Events.BeginFrame(time.FrameCount);
        var input = Scene.Input;
        if (input.ScreenSize.X > 0 && input.ScreenSize.Y > 0) Context.Ui.SetScreenSize(input.ScreenSize);
        // Clicks go to the UI before any scene step looks at the pointer.
        if (input.PointerPressed) Context.EventSystem.PointerDown(input.PointerPosition);
        else if (input.PointerHeld) Context.EventSystem.PointerMove(input.PointerPosition);
        // Every control the pointer clicks answers with the same sound.
        if (input.PointerReleased && Context.EventSystem.PointerUp(input.PointerPosition) is not null) SoundManager.Play(SoundKind.Button);
    }

    void OnWorldUpdate(Runtime.Timing.GameTime time)
    {
        Context.Tweens.Update(time.DeltaTime);
        World.Update(time.DeltaTime);
    }

    /// <summary>Runs the quit steps and closes the scene; the world and physics are released.</summary>
    public void Dispose()
    {
        Context.IsQuitting = true;
        if (!Scene.IsClosed) Scene.Close();
        _physicsStep.Dispose();
    }
}
