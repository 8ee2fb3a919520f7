using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SketchSquad.Physics.Space;

/// <summary>
/// The engine's contacts and trigger overlaps of crowd members, found without its tree. A packed crowd's ten
/// thousand boxes, all moving, cost the tree's update more than the rest of the step, only to find the few bodies
/// a member meets that are not members (gates, fences, enemies, walls): the members' shapes are kept off their
/// bodies and out of the tree, and before each step this pass bins the boxes of those few bodies in a grid over the
/// ground and tests every member's box against its cells. A pair that passes the filters the tree and the world
/// apply goes through the engine's own narrow phase, and its contact is registered the way the engine registers
/// its own, so it lives and breaks like one. The engine tests its candidates at the poses the step starts from,
/// which are the poses here, so tight boxes find every pair it would. Members are tested on several threads;
/// their contacts are registered on one, in member order, so a step is the same on any number of threads.
/// </summary>
sealed class CrowdContacts : IDisposable
{
    // Boxes are widened by this much so that shapes meeting exactly at a face are not missed by rounding.
    const float Margin = 0.05f;
    const float MinCell = 2f;
    const int MaxCells = 1 << 16;

    readonly World _world;
    readonly Action<IndexRange> _findRun;
    readonly ThreadLocal<List<Found>> _local;
    readonly List<List<Found>> _allFound = [];

    // The bodies members may meet, for this step: their boxes and the grid cells listing them.
    Other[] _others = [];
    int _otherCount;
    int[] _cellStart = [];
    int[] _cellItems = [];
    float _originX, _originZ, _cellSize;
    int _cellsX, _cellsZ;

    // The step's members, in id order.
    BodyTag[] _members = [];
    int _memberCount;
    bool _auxiliary;
    Order[] _order = [];

    public CrowdContacts(World world)
    {
        _world = world;
        _findRun = range => Find(range.Start, range.End);
        _local = new ThreadLocal<List<Found>>(() =>
        {
            var list = new List<Found>(16);
            lock (_allFound) _allFound.Add(list);
            return list;
        });
    }

    /// <summary>
    /// Finds and registers the pairs of <paramref name="members"/> (ids in order) with <paramref name="others"/>
    /// (the bodies in use that are neither members nor floors); call just before the engine's step.
    /// </summary>
    public void Register(ReadOnlySpan<int> members, List<int> others, List<BodyTag?> bodies, bool parallel)
    {
        if (members.IsEmpty || others.Count == 0) return;
        Bin(others, bodies);
        if (_cellsX == 0) return;
        if (_members.Length < members.Length) _members = new BodyTag[Math.Max(members.Length, _members.Length * 2)];
        for (int m = 0; m < members.Length; m++) _members[m] = bodies[members[m]]!;
        _memberCount = members.Length;
        _auxiliary = _world.EnableAuxiliaryContactPoints;

        if (parallel)
        {
            EngineThreads.Queue(_memberCount, _findRun);
            EngineThreads.Run(park: false);
        }
        else
        {
            Find(0, _memberCount);
        }
        RegisterInOrder();
    }

    void Bin(List<int> others, List<BodyTag?> bodies)
    {
        if (_others.Length < others.Count) _others = new Other[Math.Max(others.Count, _others.Length * 2)];
        _otherCount = 0;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (int id in others)
        {
            var tag = bodies[id]!;
            var box = tag.Proxy.WorldBoundingBox;
            // A box with no finite extent (a body flung to infinity) would stretch the grid over nothing.
            if (!float.IsFinite(box.Min.X + box.Min.Z + box.Max.X + box.Max.Z)) continue;
            _others[_otherCount++] = new Other { Tag = tag, Min = box.Min, Max = box.Max };
            minX = MathF.Min(minX, box.Min.X);
            minZ = MathF.Min(minZ, box.Min.Z);
            maxX = MathF.Max(maxX, box.Max.X);
            maxZ = MathF.Max(maxZ, box.Max.Z);
        }
        if (_otherCount == 0)
        {
            _cellsX = _cellsZ = 0;
            return;
        }
        float width = maxX - minX, depth = maxZ - minZ;
        float cell = MathF.Max(MinCell, MathF.Max(MathF.Sqrt(width * depth / MaxCells), MathF.Max(width, depth) / MaxCells));
        _cellSize = cell;
        _originX = minX;
        _originZ = minZ;
        _cellsX = Math.Min((int)(width / cell) + 1, MaxCells);
        _cellsZ = Math.Min((int)(depth / cell) + 1, MaxCells / _cellsX);
        int cells = _cellsX * _cellsZ;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        var starts = _cellStart.AsSpan(0, cells + 1);
        starts.Clear();
        int total = 0;
        for (int k = 0; k < _otherCount; k++)
        {
            ref var other = ref _others[k];
            other.X0 = CellX(other.Min.X);
            other.Z0 = CellZ(other.Min.Z);
            other.X1 = CellX(other.Max.X);
            other.Z1 = CellZ(other.Max.Z);
            for (int z = other.Z0; z <= other.Z1; z++)
            for (int x = other.X0; x <= other.X1; x++)
                starts[z * _cellsX + x + 1]++;
            total += (other.X1 - other.X0 + 1) * (other.Z1 - other.Z0 + 1);
        }
        for (int c = 1; c < starts.Length; c++) starts[c] += starts[c - 1];
        if (_cellItems.Length < total) _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
        for (int k = 0; k < _otherCount; k++)
        {
            ref var other = ref _others[k];
            for (int z = other.Z0; z <= other.Z1; z++)
            for (int x = other.X0; x <= other.X1; x++)
                _cellItems[starts[z * _cellsX + x]++] = k;
        }
        // The fill moved every start to its cell's end: shift back.
        for (int c = cells; c > 0; c--) starts[c] = starts[c - 1];
        starts[0] = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _originX) / _cellSize), 0, _cellsX - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) / _cellSize), 0, _cellsZ - 1);

    void Find(int start, int end)
    {
        var found = _local.Value!;
        var members = _members;
        for (int m = start; m < end; m++)
        {
            var tag = members[m];
            ref var data = ref tag.Body.Data;
            tag.WorldBox(data, out var box);
            var min = box.Min - new JVector(Margin);
            var max = box.Max + new JVector(Margin);
            int x0 = CellX(min.X), x1 = CellX(max.X), z0 = CellZ(min.Z), z1 = CellZ(max.Z);
            int seq = 0;
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _cellsX + x;
                for (int i = _cellStart[cell], stop = _cellStart[cell + 1]; i < stop; i++)
                {
                    ref readonly var other = ref _others[_cellItems[i]];
                    // A pair whose boxes share several cells is taken in the first of them only.
                    if (Math.Max(x0, other.X0) != x || Math.Max(z0, other.Z0) != z) continue;
                    if (min.X > other.Max.X || max.X < other.Min.X || min.Y > other.Max.Y || max.Y < other.Min.Y
                        || min.Z > other.Max.Z || max.Z < other.Min.Z) continue;
                    Detect(tag, other.Tag, m, ref seq, found);
                }
            }
        }
    }

    // The engine's order for a candidate pair: its filters, the two shapes by id, the narrow phase, the world's filter.
    void Detect(BodyTag member, BodyTag other, int m, ref int seq, List<Found> found)
    {
        RigidBodyShape shapeA = member.Proxy, shapeB = other.Proxy;
        ref var rulesA = ref TaggedShape.RulesOf(shapeA);
        ref var rulesB = ref TaggedShape.RulesOf(shapeB);
        if (!PairRules.Allowed(rulesA, rulesB)) return;
        if (_world.BroadPhaseFilter is { } broad && !broad.Filter(shapeA, shapeB)) return;

        RigidBody bodyA = member.Body, bodyB = other.Body;
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
            (bodyA, bodyB) = (bodyB, bodyA);
        }
        ref var a = ref bodyA.Data;
        ref var b = ref bodyB.Data;
        if (!a.IsActive && !b.IsActive) return;
        if (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic) return;
        if (!NarrowPhase.MprEpa(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position,
                out var pointA, out var pointB, out var normal, out float penetration)) return;
        if (_world.NarrowPhaseFilter is { } narrow && !narrow.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return;

        var contact = new Found
        {
            Key = (long)m << 20 | (uint)seq++,
            ShapeA = shapeA,
            ShapeB = shapeB,
            BodyA = bodyA,
            BodyB = bodyB,
            PointA = pointA,
            PointB = pointB,
            Normal = normal,
        };
        if (_auxiliary) contact.Manifold.BuildManifold(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position, pointA, pointB, normal);
        found.Add(contact);
    }

    void RegisterInOrder()
    {
        int total = 0;
        lock (_allFound)
            foreach (var list in _allFound) total += list.Count;
        if (total == 0) return;
        if (_order.Length < total) _order = new Order[Math.Max(total, _order.Length * 2)];
        int n = 0;
        lock (_allFound)
        {
            for (int l = 0; l < _allFound.Count; l++)
                for (int i = 0; i < _allFound[l].Count; i++)
                    _order[n++] = new Order(_allFound[l][i].Key, l, i);
            var order = _order.AsSpan(0, n);
            order.Sort();
            foreach (var entry in order)
            {
                ref var c = ref CollectionsMarshal.AsSpan(_allFound[entry.List])[entry.Item];
                if (_auxiliary) _world.RegisterContact(c.ShapeA.ShapeId, c.ShapeB.ShapeId, c.BodyA, c.BodyB, c.Normal, ref c.Manifold);
                else _world.RegisterContact(c.ShapeA.ShapeId, c.ShapeB.ShapeId, c.BodyA, c.BodyB, c.PointA, c.PointB, c.Normal);
            }
            // Cleared keeping their room, so a steady step allocates nothing.
            foreach (var list in _allFound) list.Clear();
        }
    }

    public void Dispose() => _local.Dispose();

    struct Other
    {
        public BodyTag Tag;
        public JVector Min;
        public JVector Max;
        public int X0, Z0, X1, Z1;
    }

    struct Found
    {
        public long Key;
        public RigidBodyShape ShapeA;
        public RigidBodyShape ShapeB;
        public RigidBody BodyA;
        public RigidBody BodyB;
        public JVector PointA;
        public JVector PointB;
        public JVector Normal;
        public CollisionManifold Manifold;
    }

    readonly record struct Order(long Key, int List, int Item) : IComparable<Order>
    {
        public int CompareTo(Order other) => Key.CompareTo(other.Key);
    }
}
