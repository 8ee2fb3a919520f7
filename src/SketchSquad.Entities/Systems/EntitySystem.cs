namespace SketchSquad.Entities;

/// <summary>
/// A rule of the world, updated once per frame (or per fixed step) in its phase. It runs only while it is enabled
/// and each of its required queries matches something; <see cref="OnStartRunning"/> fires before the first update
/// it runs after not running, <see cref="OnStopRunning"/> when it stops running or is disabled.
/// </summary>
public abstract class EntitySystem
{
    readonly List<EntityQuery> _required = new();
    World? _world;

    public World World => _world ?? throw new InvalidOperationException($"{Name} is not registered with a world yet");
    public EntityManager Entities => World.Entities;
    public FrameTime Time => World.Time;
    public bool Enabled { get; set; } = true;
    public bool IsRunning { get; private set; }
    public SystemPhase Phase { get; internal set; }
    public virtual string Name => GetType().Name;

    internal List<Type> After { get; } = new();
    internal List<Type> Before { get; } = new();
    internal int RegistrationIndex { get; set; }

    /// <summary>The system updates only while the query matches at least one entity.</summary>
    protected void RequireForUpdate(EntityQuery query) => _required.Add(query);

    protected virtual void OnCreate() { }
    protected abstract void OnUpdate();
    protected virtual void OnStartRunning() { }
    protected virtual void OnStopRunning() { }

    internal void Create(World world)
    {
        _world = world;
        OnCreate();
    }

    internal bool ShouldRun()
    {
        if (!Enabled) return false;
        for (int i = 0; i < _required.Count; i++)
            if (_required[i].IsEmpty) return false;
        return true;
    }

    internal void Tick()
    {
        if (!ShouldRun())
        {
            if (IsRunning)
            {
                IsRunning = false;
                OnStopRunning();
            }
            return;
        }
        if (!IsRunning)
        {
            IsRunning = true;
            OnStartRunning();
        }
        OnUpdate();
    }

    public override string ToString() => Name;
}
