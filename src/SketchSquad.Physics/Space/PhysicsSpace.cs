using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Crowd;

namespace SketchSquad.Physics.Space;

/// <summary>
/// A physics world whose bodies are named by small integer ids of our own (dense, reused lowest-last), with exact
/// velocity laws (no damping, no sleeping), trigger volumes, layer filtering, an optional crowd kept apart by our own
/// separation instead of contacts and kept out of the engine's tree (its pairs with other bodies found by
/// <see cref="CrowdContacts"/>), per-step pair lists sorted by id and a point-distance query. Not thread-safe:
/// call it from one thread, never during <see cref="Step"/>.
/// </summary>
public sealed class PhysicsSpace : IDisposable
{
    // Parked bodies wait far below the track, each on its own spot (a heap of overlapping bodies would flood the
    // broad phase), until a body of the same shape is wanted again.
    const float ParkingDepth = -100_000f;
    const float ParkingPitch = 8f;
    const int ParkingRow = 512;

    readonly World _world;
    readonly PhysicsSpaceSettings _settings;
    readonly PairRecorder _recorder = new();
    readonly PairRecorder _solidRecorder = new();
    readonly PairSorter _triggerSorter = new();
    readonly PairSorter _solidSorter = new();
    bool _pairsCompleteRaised;
    readonly List<BodyTag?> _bodies = [];
    // The bodies' data by id, so the per-step copies reach it without passing through the tag and body objects.
    JHandle<RigidBodyData>[] _data = new JHandle<RigidBodyData>[64];
    readonly Stack<int> _freeIds = new();
    readonly Dictionary<BodyShape, Stack<BodyTag>> _parked = [];
    readonly List<BodyTag> _toSleep = [];
    readonly List<BodyPair> _triggerPairs = [];
    readonly List<BodyPair> _collisionPairs = [];
    readonly DynamicTree.FindNearestFilterPre _queryPreFilter;
    readonly CrowdSeparation? _crowd;
    readonly CrowdContacts? _crowdContacts;
    // With a crowd: the bodies in use its members may meet in the engine (neither members nor floors), and the
    // members, whose shapes are out of the engine's tree, by id.
    readonly List<int> _others = [];
    ulong[] _memberBits = [];
    CollisionFilter _queryFilter;
    int _liveCount;
    int _parkedCount;
    int _createdCount;

    public PhysicsSpace(PhysicsSpaceSettings? settings = null)
    {
        _settings = settings ?? new PhysicsSpaceSettings();
        _world = new World
        {
            AllowDeactivation = false,
            Gravity = ToJ(_settings.Gravity),
            SolveMode = _settings.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            BroadPhaseFilter = new TriggerPairFilter(_recorder),
        };
        _world.NarrowPhaseFilter = new SolidPairFilter(_solidRecorder, _settings.TouchSlop);
        _world.DynamicTree.Filter = TreePairAllowed;
        _world.PreSubStep += _ =>
        {
            if (_pairsCompleteRaised) return;
            _pairsCompleteRaised = true;
            PairsComplete?.Invoke();
        };
        _queryPreFilter = QueryAccepts;
        if (_settings.Crowd is { Enabled: true } crowd)
        {
            _crowd = new CrowdSeparation(crowd);
            _crowdContacts = new CrowdContacts(_world);
        }
    }

    public PhysicsSpaceSettings Settings => _settings;

    public Vector3 Gravity
    {
        get => ToN(_world.Gravity);
        set => _world.Gravity = ToJ(value);
    }

    /// <summary>Bodies in use (parked ones not counted).</summary>
    public int BodyCount => _liveCount;

    public int ParkedCount => _parkedCount;

    /// <summary>Moving bodies the engine simulates: those in use, and parked ones not yet asleep.</summary>
    public int SimulatedCount
    {
        get
        {
            int count = 0;
            foreach (var body in _world.RigidBodies.Active)
                if (body.MotionType != MotionType.Static) count++;
            return count;
        }
    }

    /// <summary>Stopwatch ticks spent inside the engine's step in the last <see cref="Step"/>.</summary>
    public long LastEngineTicks { get; private set; }

    /// <summary>Stopwatch ticks the crowd's separation took around the last <see cref="Step"/>, finding its members' pairs included.</summary>
    public long LastCrowdTicks { get; private set; }

    /// <summary>Stopwatch ticks of <see cref="LastCrowdTicks"/> spent finding the members' pairs with other bodies.</summary>
    public long LastCrowdPairTicks { get; private set; }

    internal CrowdSeparation? Crowd => _crowd;

    /// <summary>Milliseconds the engine's broad phase took in the last step: all of it, and its reinsertion of moved boxes alone.</summary>
    public (double Total, double Reinsert) LastBroadPhaseMs
    {
        get
        {
            var timings = _world.DynamicTree.DebugTimings;
            double total = 0;
            foreach (double ms in timings) total += ms;
            return (total, timings[(int)DynamicTree.Timings.UpdateProxies]);
        }
    }

    /// <summary>Trigger overlaps found by the last step, sorted, each pair once.</summary>
    public ReadOnlySpan<BodyPair> TriggerPairs => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triggerPairs);

    /// <summary>Solid pairs touching after the last step, sorted, each pair once.</summary>
    public ReadOnlySpan<BodyPair> CollisionPairs => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_collisionPairs);

    public bool Contains(int id) => (uint)id < (uint)_bodies.Count && _bodies[id] is not null;

    public int Add(in BodyDefinition definition)
    {
        definition.Shape.Validate();
        // Refused before a body is taken: a failure further on would leave it live in the engine under no id.
        if (definition.InertiaFromShape) CheckShapeMass(definition.InverseMass);
        else CheckMass(definition.InverseMass, definition.InverseInertia);
        BodyTag tag = TakeParked(definition.Shape) ?? CreateBody(definition.Shape);
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _bodies.Count;
        if (id == _bodies.Count) _bodies.Add(tag);
        else _bodies[id] = tag;
        tag.Id = id;
        if (id >= _data.Length) Array.Resize(ref _data, Math.Max(id + 1, _data.Length * 2));
        _data[id] = tag.Body.Handle;
        tag.Filter = definition.Filter;
        tag.IsTrigger = definition.IsTrigger;
        tag.Motion = definition.Motion;
        tag.Parked = false;
        bool floor = false;
        tag.Crowd = _crowd?.Track(id, definition.Shape, definition.Motion, definition.IsTrigger, definition.Filter, out floor) ?? false;
        tag.Floor = floor;

        var body = tag.Body;
        var motion = ToJ(definition.Motion);
        if (body.MotionType != motion) body.MotionType = motion;
        body.AffectedByGravity = true;
        if (definition.InertiaFromShape) ApplyShapeMass(tag, definition.InverseMass);
        else ApplyMass(body, definition.InverseMass, definition.InverseInertia);
        body.Orientation = ToJ(definition.Rotation);
        body.Position = ToJ(definition.Position);
        if (definition.Motion != BodyMotion.Static)
        {
            body.SetActivationState(true);
            body.Velocity = ToJ(definition.LinearVelocity);
            body.AngularVelocity = ToJ(definition.AngularVelocity);
        }
        PlaceShape(tag);
        _liveCount++;
        return id;
    }

    /// <summary>Takes the body out of the simulation; its id may name a later body.</summary>
    public void Remove(int id)
    {
        var tag = Get(id);
        _bodies[id] = null;
        _data[id] = JHandle<RigidBodyData>.Zero;
        _freeIds.Push(id);
        _liveCount--;
        _crowd?.Untrack(id);
        tag.Crowd = false;
        tag.Floor = false;
        // A member's shape stays off its body while parked: it is put back only for a body that is no member.
        File(id, other: false, member: false);

        // Removing a body from the world is slow while it slides on others, changing its motion type too; moving
        // it to its parking spot costs a third of that. There it hangs without gravity, and sleeps once the step
        // has broken its old contacts (sleeping is off for the world, so only a forced sleep takes it out of the
        // simulation; forced while it still shares an island with its neighbours, it would put them to sleep too).
        tag.Parked = true;
        tag.Id = -1;
        var body = tag.Body;
        bool moves = body.MotionType != MotionType.Static;
        if (moves)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.AffectedByGravity = false;
            _toSleep.Add(tag);
        }
        body.Position = new JVector(tag.ParkingSpot % ParkingRow * ParkingPitch, ParkingDepth, tag.ParkingSpot / ParkingRow * ParkingPitch);
        if (!_parked.TryGetValue(tag.Shape, out var stack)) _parked[tag.Shape] = stack = new Stack<BodyTag>();
        stack.Push(tag);
        _parkedCount++;
    }

    public Vector3 GetPosition(int id) => ToN(Get(id).Body.Data.Position);

    public Quaternion GetRotation(int id) => ToN(Get(id).Body.Data.Orientation);

    /// <summary>Places the body; an unchanged pose is left alone so its contacts are kept.</summary>
    public void SetPose(int id, Vector3 position, Quaternion rotation)
    {
        var body = Get(id).Body;
        ref var data = ref body.Data;
        var p = ToJ(position);
        var q = ToJ(rotation);
        if (data.Orientation.X != q.X || data.Orientation.Y != q.Y || data.Orientation.Z != q.Z || data.Orientation.W != q.W)
            body.Orientation = q;
        if (data.Position.X != p.X || data.Position.Y != p.Y || data.Position.Z != p.Z)
            body.Position = p;
    }

    public void GetVelocity(int id, out Vector3 linear, out Vector3 angular)
    {
        ref var data = ref Get(id).Body.Data;
        linear = ToN(data.Velocity);
        angular = ToN(data.AngularVelocity);
    }

    /// <summary>Ignored for static bodies, which never move by velocity.</summary>
    public void SetVelocity(int id, Vector3 linear, Vector3 angular)
    {
        var tag = Get(id);
        if (tag.Motion == BodyMotion.Static) return;
        ref var data = ref tag.Body.Data;
        data.Velocity = ToJ(linear);
        data.AngularVelocity = ToJ(angular);
    }

    public void SetMass(int id, float inverseMass, Vector3 inverseInertia) => ApplyMass(Get(id).Body, inverseMass, inverseInertia);

    /// <summary>The shape's own inertia scaled to the mass, as a body made with <see cref="BodyDefinition.InertiaFromShape"/>.</summary>
    public void SetMassFromShape(int id, float inverseMass) => ApplyShapeMass(Get(id), inverseMass);

    public CollisionFilter GetFilter(int id) => Get(id).Filter;

    public void SetFilter(int id, CollisionFilter filter)
    {
        var tag = Get(id);
        if (tag.Filter == filter) return;
        tag.Filter = filter;
        // The tree remembers pairs it has already accepted or refused: put the shape in again so they are re-judged.
        if (!TrackCrowd(tag)) Reinsert(tag);
    }

    public bool IsTrigger(int id) => Get(id).IsTrigger;

    public void SetTrigger(int id, bool isTrigger)
    {
        var tag = Get(id);
        if (tag.IsTrigger == isTrigger) return;
        tag.IsTrigger = isTrigger;
        // A contact made while solid would otherwise keep pushing after the body became a trigger.
        tag.Body.ClearContactCache();
        TrackCrowd(tag);
    }

    // Whether the body joined or left the crowd or its ground, which changes the pairs the tree lets through; its
    // shape is then put in the tree again, or taken out, so they are re-judged.
    bool TrackCrowd(BodyTag tag)
    {
        if (_crowd is null) return false;
        bool member = _crowd.Track(tag.Id, tag.Shape, tag.Motion, tag.IsTrigger, tag.Filter, out bool floor);
        if (member == tag.Crowd && floor == tag.Floor) return false;
        tag.Crowd = member;
        tag.Floor = floor;
        if (!PlaceShape(tag)) Reinsert(tag);
        return true;
    }

    // A crowd member's shape is kept off its body, so out of the engine's tree: its pairs are found by the crowd's
    // own pass. Returns whether the shape was put on or taken off.
    bool PlaceShape(BodyTag tag)
    {
        bool changed = false;
        if (tag.Crowd && tag.InTree)
        {
            tag.Body.RemoveShape(tag.Proxy, MassInertiaUpdateMode.Preserve);
            tag.InTree = false;
            changed = true;
        }
        else if (!tag.Crowd && !tag.InTree)
        {
            tag.Body.AddShape(tag.Proxy, MassInertiaUpdateMode.Preserve);
            tag.InTree = true;
            changed = true;
        }
        if (_crowd is not null) File(tag.Id, other: !tag.Crowd && !tag.Floor, member: tag.Crowd);
        return changed;
    }

    void File(int id, bool other, bool member)
    {
        if (_crowd is null) return;
        int at = _others.BinarySearch(id);
        if (other && at < 0) _others.Insert(~at, id);
        else if (!other && at >= 0) _others.RemoveAt(at);
        if (id / 64 >= _memberBits.Length) Array.Resize(ref _memberBits, Math.Max(id / 64 + 1, _memberBits.Length * 2));
        if (member) _memberBits[id / 64] |= 1UL << (id % 64);
        else _memberBits[id / 64] &= ~(1UL << (id % 64));
    }

    static void Reinsert(BodyTag tag)
    {
        if (!tag.InTree) return;
        tag.Body.RemoveShape(tag.Proxy, MassInertiaUpdateMode.Preserve);
        tag.Body.AddShape(tag.Proxy, MassInertiaUpdateMode.Preserve);
    }

    public BodyShape GetShape(int id) => Get(id).Shape;

    public BodyMotion GetMotion(int id) => Get(id).Motion;

    /// <summary>Advances the world by <paramref name="dt"/> and collects the step's trigger and touching pairs.</summary>
    public void Step(float dt)
    {
        lock (EngineThreads.Gate)
        {
            StepEngine(dt);
            CollectTriggerPairs();
            CollectCollisionPairs();
        }
    }

    /// <summary>Whether a pass over this many bodies or a step of this world pays for the engine's worker threads.</summary>
    internal bool UsesManyThreads(int bodies) => bodies >= _settings.MultithreadThreshold;

    /// <summary>Whether the next step runs on the engine's worker threads.</summary>
    internal bool StepsOnManyThreads => UsesManyThreads(_liveCount);

    /// <summary>The engine's step alone; the pairs it found wait for the two collect calls. Hold <see cref="EngineThreads.Gate"/>.</summary>
    internal void StepEngine(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "step must be positive");
        _triggerPairs.Clear();
        _collisionPairs.Clear();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _pairsCompleteRaised = false;
        bool manyThreads = StepsOnManyThreads;
        if (_crowd is not null)
        {
            _crowd.BeforeStep(this, dt, _world.Gravity.Y, _bodies.Count, manyThreads);
            long pairsStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _crowdContacts!.Register(_crowd.Members, _others, _bodies, manyThreads);
            LastCrowdPairTicks = System.Diagnostics.Stopwatch.GetTimestamp() - pairsStart;
        }
        long engineStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(dt, manyThreads);
        long engineEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        _crowd?.AfterStep();
        LastEngineTicks = engineEnd - engineStart;
        LastCrowdTicks = System.Diagnostics.Stopwatch.GetTimestamp() - engineEnd + (engineStart - start);
        PutParkedToSleep();
    }

    // A parked body alone in its island has lost its old contacts and can sleep without taking anyone along.
    void PutParkedToSleep()
    {
        int waiting = 0;
        for (int i = 0; i < _toSleep.Count; i++)
        {
            var tag = _toSleep[i];
            var body = tag.Body;
            if (!tag.Parked || !body.IsActive) continue;
            if (body.Island.Bodies.Count == 1) _world.ForceSleepIsland(body.Island);
            else _toSleep[waiting++] = tag;
        }
        _toSleep.RemoveRange(waiting, _toSleep.Count - waiting);
    }

    // The two collects touch separate state, so they may run at the same time on two threads.
    internal void CollectTriggerPairs() => _triggerSorter.DrainSorted(_recorder, _triggerPairs, _bodies.Count);

    internal void CollectCollisionPairs() => _solidSorter.DrainSorted(_solidRecorder, _collisionPairs, _bodies.Count);

    /// <summary>
    /// Raised on the stepping thread, once per step, as soon as the step's pairs are all recorded: after collision
    /// detection, before the solver. From then until the step returns, the two collect calls may run on another
    /// thread.
    /// </summary>
    internal event Action? PairsComplete;

    /// <summary>The bodies that move, in the engine's order; read between steps only.</summary>
    internal ReadOnlySpan<RigidBody> MovingBodies => _world.RigidBodies.Active;

    /// <summary>Our id of an engine body, -1 for a parked or foreign one.</summary>
    internal static int IdOf(RigidBody body) => body.Tag is BodyTag tag ? tag.BodyId : -1;

    /// <summary>Is any body accepted by <paramref name="filter"/> within <paramref name="maxDistance"/> of the point?</summary>
    public bool AnyWithin(Vector3 point, float maxDistance, CollisionFilter filter) =>
        FindNearest(point, maxDistance, filter, any: true, out _, out _);

    /// <summary>The nearest accepted body within <paramref name="maxDistance"/> (0 when the point is inside it).</summary>
    public bool TryFindNearest(Vector3 point, float maxDistance, CollisionFilter filter, out int id, out float distance) =>
        FindNearest(point, maxDistance, filter, any: false, out id, out distance);

    bool FindNearest(Vector3 point, float maxDistance, CollisionFilter filter, bool any, out int id, out float distance)
    {
        id = -1;
        distance = 0;
        if (!(maxDistance >= 0)) return false;
        _queryFilter = filter;
        var p = ToJ(point);
        float best = maxDistance;
        if (_world.DynamicTree.FindNearestPoint(p, maxDistance, _queryPreFilter, null!, out var proxy, out _, out _, out _, out float found)
            && proxy is RigidBodyShape { RigidBody.Tag: BodyTag tag })
        {
            id = tag.Id;
            distance = MathF.Max(0, found);
            if (any || distance == 0) return true;
            best = distance;
        }
        if (NearestMember(p, best, id >= 0, any, out int member, out float memberDistance))
        {
            id = member;
            distance = memberDistance;
        }
        return id >= 0;
    }

    // Crowd members are not in the tree: each is measured the way the tree measures its shapes. Only one nearer
    // than the tree's find (or, with none, within the distance) replaces it; with any, the first within it will do.
    bool NearestMember(JVector point, float best, bool strictlyNearer, bool any, out int id, out float distance)
    {
        id = -1;
        distance = best;
        var bits = _memberBits;
        var pointShape = SupportPrimitives.CreatePoint();
        for (int word = 0; word < bits.Length; word++)
        {
            ulong set = bits[word];
            while (set != 0)
            {
                int member = word * 64 + System.Numerics.BitOperations.TrailingZeroCount(set);
                set &= set - 1;
                var tag = _bodies[member]!;
                if (!CollisionFilter.CanCollide(_queryFilter, tag.Filter)) continue;
                ref var data = ref tag.Body.Data;
                // Far from its box, the shape is farther still (a millimetre spared for rounding).
                tag.WorldBox(data, out var box);
                var nearest = JVector.Max(box.Min, JVector.Min(point, box.Max));
                float reach = distance + 1e-3f;
                if ((nearest - point).LengthSquared() > reach * reach) continue;
                bool apart = NarrowPhase.Distance(pointShape, tag.Proxy, JQuaternion.Identity, data.Orientation, point, data.Position,
                    out _, out _, out _, out float found);
                if (!apart) found = 0;
                if (found > distance || (strictlyNearer && id < 0 && found == best)) continue;
                if (id >= 0 && found == distance) continue;
                id = member;
                distance = found;
                if (any || found == 0) return true;
            }
        }
        return id >= 0;
    }

    /// <summary>Every body in use with its shape and pose, in id order.</summary>
    public void CollectDebugBodies(List<DebugBody> into)
    {
        into.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i] is not { } tag) continue;
            ref var data = ref tag.Body.Data;
            into.Add(new DebugBody(i, tag.Shape, ToN(data.Position), ToN(data.Orientation), tag.IsTrigger, tag.Motion));
        }
    }

    public void Dispose()
    {
        _world.Dispose();
        _recorder.Dispose();
        _solidRecorder.Dispose();
        _crowdContacts?.Dispose();
    }

    BodyTag Get(int id)
    {
        if ((uint)id >= (uint)_bodies.Count || _bodies[id] is not { } tag)
            throw new ArgumentException($"no body with id {id}", nameof(id));
        return tag;
    }

    BodyTag? TakeParked(BodyShape shape)
    {
        if (!_parked.TryGetValue(shape, out var stack) || stack.Count == 0) return null;
        _parkedCount--;
        return stack.Pop();
    }

    BodyTag CreateBody(BodyShape shape)
    {
        var body = _world.CreateRigidBody();
        var proxy = CreateShape(shape);
        var tag = new BodyTag(body, proxy, shape, _createdCount++);
        tag.Rules = new PairRules { Id = -1, Filter = CollisionFilter.Default, Body = body };
        body.Tag = tag;
        body.Damping = (0, 0);
        body.AddShape(proxy);
        return tag;
    }

    static RigidBodyShape CreateShape(in BodyShape shape)
    {
        bool offset = shape.Offset != Vector3.Zero;
        // Only the shape the tree sees carries the rules: an offset one wraps a plain core.
        RigidBodyShape core = shape.Kind switch
        {
            ShapeKind.Box => offset ? new BoxShape(shape.Size.X, shape.Size.Y, shape.Size.Z) : new TaggedShape.Box(shape.Size.X, shape.Size.Y, shape.Size.Z),
            ShapeKind.Sphere => offset ? new SphereShape(shape.Radius) : new TaggedShape.Sphere(shape.Radius),
            ShapeKind.Capsule => offset
                ? new CapsuleShape(shape.Radius, shape.Size.Y - 2 * shape.Radius)
                : new TaggedShape.Capsule(shape.Radius, shape.Size.Y - 2 * shape.Radius),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape.Kind, "unknown shape kind"),
        };
        return offset ? new TaggedShape.Offset(core, ToJ(shape.Offset)) : core;
    }

    static void CheckMass(float inverseMass, Vector3 inverseInertia)
    {
        if (!(inverseMass >= 0) || !float.IsFinite(inverseMass) || !(inverseInertia.X >= 0) || !(inverseInertia.Y >= 0) || !(inverseInertia.Z >= 0))
            throw new ArgumentException($"mass properties must be finite and not negative: {inverseMass}, {inverseInertia}");
    }

    static void CheckShapeMass(float inverseMass)
    {
        if (!(inverseMass > 0) || !float.IsFinite(inverseMass))
            throw new ArgumentException($"inverse mass must be positive to scale the shape's inertia: {inverseMass}");
    }

    static void ApplyMass(RigidBody body, float inverseMass, Vector3 inverseInertia)
    {
        CheckMass(inverseMass, inverseInertia);
        var inertia = new JSymmetricMatrix(inverseInertia.X, 0, 0, inverseInertia.Y, 0, inverseInertia.Z);
        body.SetMassInertia(inertia, inverseMass, true);
    }

    static void ApplyShapeMass(BodyTag tag, float inverseMass)
    {
        CheckShapeMass(inverseMass);
        var body = tag.Body;
        if (tag.InTree)
        {
            body.SetMassInertia();
            body.SetMassInertia(1f / inverseMass);
            return;
        }
        // A crowd member's shape is off its body: the engine's own sums over the one shape, done here.
        tag.Proxy.CalculateMassInertia(out var inertia, out _, out float shapeMass);
        if (!JSymmetricMatrix.Inverse(inertia, out var inverse))
            throw new InvalidOperationException("the shape's inertia is not invertible");
        float mass = 1f / inverseMass;
        body.SetMassInertia(JSymmetricMatrix.Multiply(inverse, 1f / (1f / shapeMass * mass)), 1f / mass, true);
    }

    /// <summary>The engine's contacts (arbiters) of a body in use.</summary>
    internal int ContactCountOf(int id) => Get(id).Body.Contacts.Count;

    /// <summary>The friction coefficient of a body in use.</summary>
    internal float FrictionOf(int id) => _bodies[id]!.Body.Friction;

    /// <summary>The live body data of a body in use, for the entity bridge's per-step copies.</summary>
    internal ref RigidBodyData DataOf(int id) => ref _data[id].Data;

    // Runs for every candidate pair in every step, not only when a pair is first found, so it reads only the two
    // shapes the tree hands over.
    static bool TreePairAllowed(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        ref var a = ref TaggedShape.RulesOf(proxyA);
        ref var b = ref TaggedShape.RulesOf(proxyB);
        if (Unsafe.IsNullRef(ref a) || Unsafe.IsNullRef(ref b)) return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        // The engine's own rule: two shapes of one body never meet.
        if (ReferenceEquals(a.Body, b.Body)) return false;
        return PairRules.Allowed(a, b);
    }

    bool QueryAccepts(IDynamicTreeProxy proxy)
    {
        ref var rules = ref TaggedShape.RulesOf(proxy);
        return !Unsafe.IsNullRef(ref rules) && !rules.Parked && CollisionFilter.CanCollide(_queryFilter, rules.Filter);
    }

    static MotionType ToJ(BodyMotion motion) => motion switch
    {
        BodyMotion.Dynamic => MotionType.Dynamic,
        BodyMotion.Static => MotionType.Static,
        _ => MotionType.Kinematic,
    };

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToN(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToN(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
