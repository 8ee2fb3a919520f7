using System.Reflection;

namespace SketchSquad.Entities;

/// <summary>
/// The entity world: its entities, its systems in phases, its two command-buffer playback points and the frame's
/// time. It can be created, and systems added, before anything else exists.
/// </summary>
public sealed class World
{
    static readonly SystemPhase[] Phases = Enum.GetValues<SystemPhase>();
    readonly List<EntitySystem>[] _phases;
    readonly List<EntitySystem> _all = new();
    bool _orderDirty;
    double _accumulator;

    public World(string name = "world")
    {
        Name = name;
        Entities = new EntityManager();
        GeneralCommands = new CommandBufferStage(Entities, "general");
        EndSimulationCommands = new CommandBufferStage(Entities, "end of simulation");
        _phases = new List<EntitySystem>[Phases.Length];
        for (int i = 0; i < _phases.Length; i++) _phases[i] = new List<EntitySystem>();
    }

    public string Name { get; }
    public EntityManager Entities { get; }
    public FrameTime Time { get; } = new();

    /// <summary>Played back after the initialisation phase's systems: it applies what was recorded in the previous frame.</summary>
    public CommandBufferStage GeneralCommands { get; }

    /// <summary>Played back at the end of the simulation phase of the same frame.</summary>
    public CommandBufferStage EndSimulationCommands { get; }

    public float FixedDeltaTime
    {
        get => Time.FixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "the fixed step must be positive");
            Time.FixedDeltaTime = value;
        }
    }

    /// <summary>Fixed steps run at most this many times per frame; steps due beyond it are dropped, not owed.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    public IReadOnlyList<EntitySystem> Systems => _all;

    /// <summary>
    /// Registers a system and calls its creation callback. Phase and order come from the arguments, else from the
    /// class's <see cref="InPhaseAttribute"/>, <see cref="RunsAfterAttribute"/> and <see cref="RunsBeforeAttribute"/>.
    /// </summary>
    public T AddSystem<T>(T system, SystemPhase? phase = null, Type[]? after = null, Type[]? before = null) where T : EntitySystem
    {
        if (_all.Contains(system)) throw new InvalidOperationException($"{system.Name} is already registered");
        var type = system.GetType();
        system.Phase = phase ?? type.GetCustomAttribute<InPhaseAttribute>()?.Phase ?? SystemPhase.Simulation;
        system.After.AddRange(type.GetCustomAttributes<RunsAfterAttribute>().Select(a => a.System));
        system.Before.AddRange(type.GetCustomAttributes<RunsBeforeAttribute>().Select(a => a.System));
        if (after != null) system.After.AddRange(after);
        if (before != null) system.Before.AddRange(before);
        system.RegistrationIndex = _all.Count;
        _all.Add(system);
        _phases[(int)system.Phase].Add(system);
        _orderDirty = true;
        system.Create(this);
        return system;
    }

    public T AddSystem<T>() where T : EntitySystem, new() => AddSystem(new T());

    public T GetSystem<T>() where T : EntitySystem =>
        TryGetSystem<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is registered with {Name}");

    public T? TryGetSystem<T>() where T : EntitySystem
    {
        foreach (var system in _all)
            if (system is T found) return found;
        return null;
    }

    /// <summary>The phase's systems in run order.</summary>
    public IReadOnlyList<EntitySystem> SystemsIn(SystemPhase phase)
    {
        ResolveOrder();
        return _phases[(int)phase];
    }

    /// <summary>Sorts every phase by its constraints; a cycle is an error naming the systems in it.</summary>
    public void ResolveOrder()
    {
        if (!_orderDirty) return;
        foreach (var systems in _phases) SystemOrder.Sort(systems);
        _orderDirty = false;
    }

    /// <summary>Runs one frame of the world.</summary>
    public void Update(float deltaTime)
    {
        if (deltaTime < 0 || float.IsNaN(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), "a frame cannot go back in time");
        ResolveOrder();
        Time.FrameCount++;
        Time.DeltaTime = deltaTime;
        Time.ElapsedTime += deltaTime;

        Run(SystemPhase.Initialisation);
        GeneralCommands.Playback();

        double step = Time.FixedDeltaTime;
        _accumulator += deltaTime;
        int steps = 0;
        // A frame a hair short of the step (timer jitter) still counts as a full step.
        double tolerance = step * 1e-4;
        while (_accumulator + tolerance >= step && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
        }
        if (_accumulator + tolerance >= step) _accumulator %= step;
        if (_accumulator < 0) _accumulator = 0;
        Time.FixedStepsThisFrame = steps;
        for (int i = 0; i < steps; i++) Run(SystemPhase.FixedSimulation);

        Run(SystemPhase.Simulation);
        EndSimulationCommands.Playback();
        Run(SystemPhase.Presentation);
    }

    void Run(SystemPhase phase)
    {
        var systems = _phases[(int)phase];
        for (int i = 0; i < systems.Count; i++) systems[i].Tick();
    }
}
