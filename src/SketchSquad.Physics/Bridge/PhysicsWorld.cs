using System.Diagnostics;
using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Bridge;

/// <summary>
/// Keeps one body per entity with a <see cref="PhysicsCollider"/> and steps them: entity state in, one step,
/// entity state out, then the step's trigger and collision events. Bodies follow their entities whoever created or
/// destroyed them; templates never get one. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly EntityManager _manager;
    readonly FrameTime? _clock;
    int _eventFrame;
    readonly PhysicsSpace _space;
    readonly EntityQuery _bodies;
    readonly EntityQuery _children;
    readonly EventStream _triggers = new();
    readonly EventStream _collisions = new();
    readonly List<DebugBody> _debugBodies = [];
    EntitySlot[] _byEntity = new EntitySlot[1024];
    BodyRecord[] _byBody = new BodyRecord[1024];
    // What each body was last given or read back, so the copy in compares against memory of our own and leaves
    // the engine's bodies alone unless something changed.
    BodyState[] _state = new BodyState[1024];
    // The step in which each body's entity was last seen, apart from the records so that marking leaves them clean.
    int[] _stamps = new int[1024];
    readonly Action<IndexRange> _copyInRun;
    readonly Action<IndexRange> _readBackRun;
    // Turns a step's pairs into events on a thread of its own while the engine's workers solve the step.
    BackgroundWork? _collector;
    bool _collecting;
    long _pairTicks;
    long _eventTicks;
    PendingEntity[] _pending = new PendingEntity[256];
    int _pendingCount;
    int _bodyIdLimit;
    int _stamp;
    int _stampedCount;
    int _stepsThisFrame;

    /// <param name="clock">When given, events read in a later frame than the one they were stepped in come out
    /// empty, so a frame in which no step ran shows none without anyone calling <see cref="BeginFrame"/>.</param>
    public PhysicsWorld(EntityManager manager, PhysicsSpaceSettings? settings = null, FrameTime? clock = null)
    {
        _manager = manager;
        _clock = clock;
        _space = new PhysicsSpace(settings);
        _bodies = manager.Query().WithAll<PhysicsCollider, Position>().Build();
        _children = manager.Query().WithAll<PhysicsParent, PhysicsLocalOffset, Position>().Build();
        _copyInRun = range => CopyInRows(range.Start, range.End - range.Start);
        _readBackRun = range => ReadBack(range.Start, range.End);
        _space.PairsComplete += StartCollecting;
    }

    /// <summary>The length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    public Vector3 Gravity
    {
        get => _space.Gravity;
        set => _space.Gravity = value;
    }

    public bool Deterministic => _space.Settings.Deterministic;

    public int BodyCount => _space.BodyCount;

    public PhysicsStepTimings LastStepTimings { get; private set; }

    /// <summary>One step of <see cref="FixedDeltaTime"/>; its events are added to the frame's.</summary>
    public void Step()
    {
        if (_manager.IsIterating) throw new InvalidOperationException("the physics step cannot run inside an entity iteration");
        _stamp++;
        _stampedCount = 0;
        // The engine's workers are shared by every world of the process, and the passes around the step use them.
        lock (EngineThreads.Gate)
        {
            long t0 = Stopwatch.GetTimestamp(), t1;
            try
            {
                PlaceChildren();
                CopyIn();
                RemoveUnstamped();
                t1 = Stopwatch.GetTimestamp();
                StepEngine();
            }
            catch
            {
                // Nothing may be left running into the next step: the copy in leaves the workers awake for the
                // engine, which may never have started.
                EngineThreads.Park();
                JoinCollector();
                throw;
            }
            long t2 = Stopwatch.GetTimestamp();

            try
            {
                CopyOut();
            }
            catch
            {
                JoinCollector();
                throw;
            }
            PublishEvents();
            long t3 = Stopwatch.GetTimestamp();
            _stepsThisFrame++;

            long engine = _space.LastEngineTicks;
            LastStepTimings = new PhysicsStepTimings(Ms(t1 - t0), Ms(engine), Ms(t3 - t2), Ms(_pairTicks), Ms(_eventTicks), Ms(t3 - t0),
                Ms(_space.LastCrowdTicks), _space.LastBroadPhaseMs.Total, _space.LastBroadPhaseMs.Reinsert, Ms(_space.LastCrowdPairTicks));
        }
    }

    void StepEngine()
    {
        _pairTicks = _eventTicks = 0;
        _space.StepEngine(FixedDeltaTime);
    }

    /// <summary>Is any body accepted by <paramref name="filter"/> within <paramref name="maxDistance"/> of the point?</summary>
    public bool AnyWithin(Vector3 point, float maxDistance, CollisionFilter filter) => _space.AnyWithin(point, maxDistance, filter);

    /// <summary>The entity of the nearest accepted body within <paramref name="maxDistance"/>, and its distance.</summary>
    public bool TryFindNearest(Vector3 point, float maxDistance, CollisionFilter filter, out Entity entity, out float distance)
    {
        entity = Entity.Null;
        if (!_space.TryFindNearest(point, maxDistance, filter, out int id, out distance)) return false;
        entity = _byBody[id].Entity;
        return true;
    }

    /// <summary>The body of an entity as the last step left it, if it has one.</summary>
    public bool TryGetBody(Entity entity, out int bodyId)
    {
        bodyId = -1;
        if ((uint)entity.Index >= (uint)_byEntity.Length) return false;
        ref var slot = ref _byEntity[entity.Index];
        if (slot.BodyIdPlusOne == 0 || slot.Version != entity.Version) return false;
        bodyId = slot.BodyIdPlusOne - 1;
        return true;
    }

    public void Dispose()
    {
        _collector?.Dispose();
        _space.Dispose();
    }

    void EnsureCapacity(int entityIndex, int bodyId)
    {
        if (entityIndex >= _byEntity.Length) Array.Resize(ref _byEntity, Math.Max(entityIndex + 1, _byEntity.Length * 2));
        if (bodyId >= _byBody.Length)
        {
            Array.Resize(ref _byBody, Math.Max(bodyId + 1, _byBody.Length * 2));
            Array.Resize(ref _state, _byBody.Length);
            Array.Resize(ref _stamps, _byBody.Length);
        }
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    struct EntitySlot
    {
        public int Version;
        public int BodyIdPlusOne;
    }

    struct BodyRecord
    {
        public Entity Entity;
        public bool InUse;
        public bool Dynamic;
        public PhysicsCollider Collider;
        public bool HasMass;
        public PhysicsMass Mass;
    }

    struct BodyState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Linear;
        public Vector3 Angular;
    }
}
