using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Crowd;

/// <summary>
/// Keeps crowd members apart without the engine's contacts. Before a step every member's position at the end of
/// the step is predicted, members are binned in a flat grid, and a few rounds of separation move each predicted
/// position away from the neighbours and walls it overlaps; what a member moved becomes a push added to its
/// velocity for the step and taken back after it, so the step integrates it and the rest of the game never sees
/// it. Members are upright: a pair overlaps when their discs do and their heights meet. Members also stand on the
/// crowd's floors here rather than through the engine's contacts: one whose feet would sink into the floor under
/// its centre in the step is given the vertical speed that puts them on its top, stands still on it after, and
/// slides on it with the friction a contact would give: the floor's push up times the friction coefficient.
/// Every round reads only the last round's positions and each member writes only its own, so the result does not
/// depend on how the members are split over threads.
/// </summary>
sealed class CrowdSeparation
{
    // Neighbours are listed once per step out to this many largest diameters, room for the rounds to move them.
    const float ReachInDiameters = 1.5f;
    // Heights must meet by this much: a member standing on a box is not pushed off it sideways.
    const float MinHeightOverlap = 0.05f;
    // More neighbours than fit around a member at half spacing are dropped (the crowd is collapsing anyway).
    const int MaxNeighbours = 24;
    // A member this close to a neighbour or a wall still leans on it and keeps its push; one that touched nothing
    // in any round drops it, or a pair parted once would drift apart on the carried push for a second.
    const float ContactSlop = 0.02f;
    // Feet up to this far into a floor are put back on top; a member deeper than that is beside or under the floor
    // and falls on (the engine would push it out sideways, but walls keep members off a floor's sides).
    const float StepUp = 0.25f;
    // Walls hold members this far above their tops too: members jumping in a packed crowd lean on each other in
    // the air, and a wall they clear would let the crowd's pressure push them over it and off the track. A wall
    // that is a floor as well keeps its own top, for members stand on it.
    const float WallReachAbove = 4f;

    readonly CrowdSettings _settings;
    readonly Action<IndexRange> _predictRun;
    readonly Action<IndexRange> _neighbourRun;
    readonly Action<IndexRange> _roundRun;
    readonly Action<IndexRange> _pushRun;

    // By body id.
    Shape[] _shapes = new Shape[64];
    Vector2[] _warm = new Vector2[64];
    readonly List<int> _wallIds = [];
    readonly List<int> _floorIds = [];

    // By member, in id order, for the step being prepared.
    int _count;
    int[] _ids = [];
    Vector2[] _free = [];
    Vector2[] _current = [];
    Vector2[] _next = [];
    Vector2[] _push = [];
    float[] _bottom = [];
    float[] _top = [];
    float[] _radius = [];
    int[] _cellX = [];
    int[] _cellZ = [];
    int[] _neighbourCount = [];
    bool[] _touching = [];
    bool[] _standing = [];
    // What a standing member's floor takes off its sliding speed in the step, in metres per second.
    float[] _grip = [];
    int[] _neighbours = [];
    int[] _bucketStart = [];
    int[] _byBucket = [];
    int _bucketMask;
    float _cellSize;
    Wall[] _walls = [];
    int _wallCount;
    Floor[] _floors = [];
    int _floorCount;
    float _gravityStep;
    PhysicsSpace _space = null!;
    float _dt;
    // Set by any member the last round moved; only ever written 1, so threads need not agree on who.
    int _moved;

    public CrowdSeparation(CrowdSettings settings)
    {
        _settings = settings;
        _predictRun = range => Predict(range.Start, range.End);
        _neighbourRun = range => FindNeighbours(range.Start, range.End);
        _roundRun = range => Round(range.Start, range.End);
        _pushRun = range => ApplyPush(range.Start, range.End);
    }

    static bool IsMember(CrowdSettings settings, BodyMotion motion, bool isTrigger, in CollisionFilter filter) =>
        settings.Enabled && motion == BodyMotion.Dynamic && !isTrigger && (filter.BelongsTo & settings.MemberLayers) != 0;

    static bool IsWall(CrowdSettings settings, BodyMotion motion, bool isTrigger, in CollisionFilter filter, in BodyShape shape, uint layers) =>
        settings.Enabled && motion != BodyMotion.Dynamic && !isTrigger && shape.Kind == ShapeKind.Box && (filter.BelongsTo & layers) != 0;

    /// <summary>
    /// Takes note of what a body in use is to the crowd, and returns whether it is a member and whether it is a floor;
    /// call again whenever its filter or trigger changes.
    /// </summary>
    public bool Track(int id, in BodyShape shape, BodyMotion motion, bool isTrigger, in CollisionFilter filter, out bool floor)
    {
        if (id >= _shapes.Length)
        {
            Array.Resize(ref _shapes, Math.Max(id + 1, _shapes.Length * 2));
            Array.Resize(ref _warm, _shapes.Length);
        }
        bool member = IsMember(_settings, motion, isTrigger, filter);
        bool wall = IsWall(_settings, motion, isTrigger, filter, shape, _settings.WallLayers);
        floor = IsWall(_settings, motion, isTrigger, filter, shape, _settings.FloorLayers);
        ref var known = ref _shapes[id];
        if (!known.IsMember || !member) _warm[id] = Vector2.Zero;
        known = member ? Shape.Of(shape) : default;
        known.IsMember = member;
        int at = _wallIds.BinarySearch(id);
        if (wall && at < 0) _wallIds.Insert(~at, id);
        else if (!wall && at >= 0) _wallIds.RemoveAt(at);
        TrackIn(_floorIds, id, floor);
        if (wall || floor) _shapes[id].WallShape = shape;
        return member;
    }

    static void TrackIn(List<int> ids, int id, bool listed)
    {
        int at = ids.BinarySearch(id);
        if (listed && at < 0) ids.Insert(~at, id);
        else if (!listed && at >= 0) ids.RemoveAt(at);
    }

    public void Untrack(int id)
    {
        if (id >= _shapes.Length) return;
        _shapes[id] = default;
        _warm[id] = Vector2.Zero;
        int at = _wallIds.BinarySearch(id);
        if (at >= 0) _wallIds.RemoveAt(at);
        TrackIn(_floorIds, id, false);
    }

    /// <summary>The members of the step being prepared, by id in order; read after <see cref="BeforeStep"/>.</summary>
    public ReadOnlySpan<int> Members => _ids.AsSpan(0, _count);

    /// <summary>
    /// Works out every member's push for a step of <paramref name="dt"/> under <paramref name="gravity"/> (metres per
    /// second squared, up positive) and adds it to its velocity, and holds members on their floors.
    /// </summary>
    public void BeforeStep(PhysicsSpace space, float dt, float gravity, int idLimit, bool parallel)
    {
        _space = space;
        _dt = dt;
        _gravityStep = gravity * dt;
        Gather(idLimit);
        if (_count == 0) return;
        GatherWalls();
        GatherFloors();

        Run(_predictRun, parallel);
        Bin();
        Run(_neighbourRun, parallel);
        for (int round = 0; round < _settings.Iterations; round++)
        {
            _moved = 0;
            Run(_roundRun, parallel);
            (_current, _next) = (_next, _current);
            // A round that moved no one leaves every later round the same positions: the rest would change nothing.
            if (_moved == 0) break;
        }
        Run(_pushRun, parallel);
    }

    /// <summary>Takes the pushes back out of the velocities the step left, and stops the members that landed.</summary>
    public void AfterStep()
    {
        for (int m = 0; m < _count; m++)
        {
            var push = _push[m];
            bool standing = _standing[m];
            if (push == Vector2.Zero && !standing) continue;
            ref var velocity = ref _space.DataOf(_ids[m]).Velocity;
            velocity.X -= push.X;
            velocity.Z -= push.Y;
            if (standing) velocity.Y = 0;
        }
    }

    void Run(Action<IndexRange> action, bool parallel)
    {
        if (!parallel)
        {
            action(new IndexRange(0, _count));
            return;
        }
        EngineThreads.Queue(_count, action);
        EngineThreads.Run(park: false);
    }

    void Gather(int idLimit)
    {
        int count = 0;
        var shapes = _shapes;
        int limit = Math.Min(idLimit, shapes.Length);
        for (int id = 0; id < limit; id++)
            if (shapes[id].IsMember) count++;
        EnsureRoom(count);
        _count = 0;
        float largest = 0;
        for (int id = 0; id < limit; id++)
        {
            if (!shapes[id].IsMember) continue;
            _ids[_count++] = id;
            largest = MathF.Max(largest, shapes[id].Radius);
        }
        _cellSize = MathF.Max(2 * largest * ReachInDiameters, 1e-3f);
    }

    void EnsureRoom(int count)
    {
        if (_ids.Length >= count) return;
        int size = Math.Max(count, _ids.Length * 2);
        _ids = new int[size];
        _free = new Vector2[size];
        _current = new Vector2[size];
        _next = new Vector2[size];
        _push = new Vector2[size];
        _bottom = new float[size];
        _top = new float[size];
        _radius = new float[size];
        _cellX = new int[size];
        _cellZ = new int[size];
        _neighbourCount = new int[size];
        _touching = new bool[size];
        _standing = new bool[size];
        _grip = new float[size];
        _neighbours = new int[size * MaxNeighbours];
        _byBucket = new int[size];
    }

    void GatherWalls()
    {
        if (_walls.Length < _wallIds.Count) _walls = new Wall[Math.Max(_wallIds.Count, _walls.Length * 2)];
        _wallCount = 0;
        foreach (int id in _wallIds)
        {
            ref var data = ref _space.DataOf(id);
            var rotation = PhysicsSpace.ToN(data.Orientation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            // A tilted box is left to the engine: its footprint is no rectangle.
            if (MathF.Abs(up.Y) < 0.999f) continue;
            var shape = _shapes[id].WallShape;
            var centre = PhysicsSpace.ToN(data.Position) + Vector3.Transform(shape.Offset, rotation);
            var across = Vector3.Transform(Vector3.UnitX, rotation);
            var u = Vector2.Normalize(new Vector2(across.X, across.Z));
            var half = shape.Size * 0.5f;
            _walls[_wallCount++] = new Wall
            {
                Centre = new Vector2(centre.X, centre.Z),
                U = u,
                V = new Vector2(-u.Y, u.X),
                HalfU = half.X,
                HalfV = half.Z,
                Bottom = centre.Y - half.Y,
                Top = centre.Y + half.Y + (_floorIds.BinarySearch(id) >= 0 ? 0f : WallReachAbove),
                Reach = MathF.Sqrt(half.X * half.X + half.Z * half.Z),
            };
        }
    }

    void GatherFloors()
    {
        if (_floors.Length < _floorIds.Count) _floors = new Floor[Math.Max(_floorIds.Count, _floors.Length * 2)];
        _floorCount = 0;
        foreach (int id in _floorIds)
        {
            ref var data = ref _space.DataOf(id);
            var rotation = PhysicsSpace.ToN(data.Orientation);
            var shape = _shapes[id].WallShape;
            var centre = PhysicsSpace.ToN(data.Position) + Vector3.Transform(shape.Offset, rotation);
            var half = shape.Size * 0.5f;
            var x = Vector3.Transform(Vector3.UnitX, rotation);
            var y = Vector3.Transform(Vector3.UnitY, rotation);
            var z = Vector3.Transform(Vector3.UnitZ, rotation);
            // The top is the face that looks most upward; the two other axes span it.
            Vector3 up = y, a = x, b = z;
            float height = half.Y, halfA = half.X, halfB = half.Z;
            if (MathF.Abs(x.Y) > MathF.Abs(up.Y)) (up, a, b, height, halfA, halfB) = (x, y, z, half.X, half.Y, half.Z);
            if (MathF.Abs(z.Y) > MathF.Abs(up.Y)) (up, a, b, height, halfA, halfB) = (z, x, y, half.Z, half.X, half.Y);
            if (up.Y < 0) up = -up;
            var top = centre + up * height;
            float reach = MathF.Sqrt(halfA * halfA + halfB * halfB);
            _floors[_floorCount++] = new Floor
            {
                Top = top,
                Up = up,
                A = a,
                B = b,
                HalfA = halfA,
                HalfB = halfB,
                Friction = _space.FrictionOf(id),
                Min = new Vector2(top.X - reach, top.Z - reach),
                Max = new Vector2(top.X + reach, top.Z + reach),
            };
        }
    }

    // The top of the highest floor under the point that feet at this height have not sunk through, or -infinity.
    float FloorUnder(Vector2 at, float feet, out float friction)
    {
        float best = float.NegativeInfinity;
        friction = 0;
        for (int f = 0; f < _floorCount; f++)
        {
            ref readonly var floor = ref _floors[f];
            if (at.X < floor.Min.X || at.Y < floor.Min.Y || at.X > floor.Max.X || at.Y > floor.Max.Y) continue;
            float dx = at.X - floor.Top.X, dz = at.Y - floor.Top.Z;
            float y = floor.Top.Y - (floor.Up.X * dx + floor.Up.Z * dz) / floor.Up.Y;
            if (y <= best || feet < y - StepUp) continue;
            var d = new Vector3(dx, y - floor.Top.Y, dz);
            if (MathF.Abs(Vector3.Dot(d, floor.A)) > floor.HalfA || MathF.Abs(Vector3.Dot(d, floor.B)) > floor.HalfB) continue;
            best = y;
            friction = floor.Friction;
        }
        return best;
    }

    void Predict(int start, int end)
    {
        float dt = _dt, keep = _settings.WarmStart, cell = _cellSize, gravityStep = _gravityStep;
        for (int m = start; m < end; m++)
        {
            int id = _ids[m];
            ref readonly var shape = ref _shapes[id];
            ref var data = ref _space.DataOf(id);
            JVector p = data.Position, v = data.Velocity;
            var free = new Vector2(p.X + shape.OffsetX + v.X * dt, p.Z + shape.OffsetZ + v.Z * dt);
            bool standing = false;
            float grip = 0;
            if (_floorCount > 0)
            {
                // The step adds gravity to the velocity before it moves the body.
                float feet = p.Y + shape.Bottom;
                float floor = FloorUnder(free, feet, out float friction);
                float falling = v.Y + gravityStep;
                if (feet + falling * dt <= floor)
                {
                    v.Y = (floor - feet) / dt;
                    data.Velocity.Y = v.Y - gravityStep;
                    standing = true;
                    // Friction as the engine combines it: the larger of the two coefficients.
                    grip = MathF.Max(0, v.Y - falling) * MathF.Max(friction, _space.FrictionOf(id));
                }
            }
            _standing[m] = standing;
            _grip[m] = grip;
            _free[m] = free;
            var start0 = free + _warm[id] * (keep * dt);
            _current[m] = start0;
            float y = p.Y + v.Y * dt;
            _bottom[m] = y + shape.Bottom;
            _top[m] = y + shape.Top;
            _radius[m] = shape.Radius;
            _cellX[m] = (int)MathF.Floor(start0.X / cell);
            _cellZ[m] = (int)MathF.Floor(start0.Y / cell);
            _touching[m] = false;
        }
    }

    // Members counted into hashed buckets in id order, so each bucket lists its members in id order.
    void Bin()
    {
        int buckets = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(_count * 2, 16));
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[buckets + 1];
        _bucketMask = buckets - 1;
        var starts = _bucketStart.AsSpan(0, buckets + 1);
        starts.Clear();
        for (int m = 0; m < _count; m++) starts[Bucket(_cellX[m], _cellZ[m]) + 1]++;
        for (int b = 1; b < starts.Length; b++) starts[b] += starts[b - 1];
        for (int m = 0; m < _count; m++) _byBucket[starts[Bucket(_cellX[m], _cellZ[m])]++] = m;
        // The scatter moved every start to its bucket's end: shift back.
        for (int b = buckets; b > 0; b--) starts[b] = starts[b - 1];
        starts[0] = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)_bucketMask);

    void FindNeighbours(int start, int end)
    {
        float reach = _cellSize, reachSquared = reach * reach;
        for (int m = start; m < end; m++)
        {
            int found = 0, first = m * MaxNeighbours;
            var at = _current[m];
            int cx = _cellX[m], cz = _cellZ[m];
            float bottom = _bottom[m], top = _top[m];
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx, z = cz + dz;
                int bucket = Bucket(x, z);
                for (int k = _bucketStart[bucket], stop = _bucketStart[bucket + 1]; k < stop; k++)
                {
                    int other = _byBucket[k];
                    // A bucket holds every cell that hashes to it: only this cell's members count here.
                    if (other == m || _cellX[other] != x || _cellZ[other] != z) continue;
                    if (MathF.Min(top, _top[other]) - MathF.Max(bottom, _bottom[other]) < MinHeightOverlap) continue;
                    if (Vector2.DistanceSquared(at, _current[other]) >= reachSquared) continue;
                    if (found < MaxNeighbours) _neighbours[first + found++] = other;
                }
            }
            _neighbourCount[m] = found;
        }
    }

    void Round(int start, int end)
    {
        var current = _current;
        var next = _next;
        for (int m = start; m < end; m++)
        {
            var at = current[m];
            float radius = _radius[m];
            var move = Vector2.Zero;
            bool touching = false;
            int first = m * MaxNeighbours, count = _neighbourCount[m];
            for (int k = 0; k < count; k++)
            {
                int other = _neighbours[first + k];
                var apart = at - current[other];
                float wanted = radius + _radius[other];
                float squared = apart.LengthSquared();
                float near = wanted + ContactSlop;
                if (squared >= near * near) continue;
                touching = true;
                if (squared >= wanted * wanted) continue;
                float distance = MathF.Sqrt(squared);
                // Two members on one spot part along x, the lower id to the left, the same way on every run.
                var normal = distance > 1e-6f ? apart / distance : new Vector2(_ids[m] < _ids[other] ? -1 : 1, 0);
                // Each side of a pair takes half.
                move += normal * ((wanted - distance) * 0.5f);
            }
            var moved = OutOfWalls(at + move, radius, _bottom[m], _top[m], ref touching);
            next[m] = moved;
            if (touching) _touching[m] = true;
            if (moved != at) Volatile.Write(ref _moved, 1);
        }
    }

    // Walls win: a member is put outside every wall it ends up in, and its neighbours make room next round.
    Vector2 OutOfWalls(Vector2 at, float radius, float bottom, float top, ref bool touching)
    {
        for (int w = 0; w < _wallCount; w++)
        {
            ref readonly var wall = ref _walls[w];
            if (MathF.Min(top, wall.Top) - MathF.Max(bottom, wall.Bottom) < MinHeightOverlap) continue;
            var offset = at - wall.Centre;
            float reach = wall.Reach + radius;
            if (offset.LengthSquared() >= reach * reach) continue;
            float u = Vector2.Dot(offset, wall.U), v = Vector2.Dot(offset, wall.V);
            float du = MathF.Abs(u) - wall.HalfU, dv = MathF.Abs(v) - wall.HalfV;
            if (du >= radius + ContactSlop || dv >= radius + ContactSlop) continue;
            touching = true;
            if (du >= radius || dv >= radius) continue;
            if (du <= 0 && dv <= 0)
            {
                // Inside the footprint: out through the nearer side.
                if (du > dv) u = MathF.CopySign(wall.HalfU + radius, u);
                else v = MathF.CopySign(wall.HalfV + radius, v);
            }
            else
            {
                float cu = Math.Clamp(u, -wall.HalfU, wall.HalfU), cv = Math.Clamp(v, -wall.HalfV, wall.HalfV);
                var away = new Vector2(u - cu, v - cv);
                float distance = away.Length();
                if (distance >= radius) continue;
                away *= radius / distance;
                u = cu + away.X;
                v = cv + away.Y;
            }
            at = wall.Centre + wall.U * u + wall.V * v;
        }
        return at;
    }

    void ApplyPush(int start, int end)
    {
        float dt = _dt, limit = _settings.MaxPush;
        for (int m = start; m < end; m++)
        {
            var push = _touching[m] ? (_current[m] - _free[m]) / dt : Vector2.Zero;
            int id = _ids[m];
            ref var velocity = ref _space.DataOf(id).Velocity;
            float speed = push.Length();
            if (speed > limit)
            {
                // A member may always be stopped: what its own motion drives into its neighbours is taken back whole,
                // however fast it comes, and only the push beyond that is capped.
                float against = MathF.Max(0, -(push.X * velocity.X + push.Y * velocity.Z) / speed);
                float allowed = limit + against;
                if (speed > allowed) push *= allowed / speed;
            }
            _warm[id] = push;
            _push[m] = push;
            float grip = _grip[m];
            if (push == Vector2.Zero && grip == 0) continue;
            var sliding = new Vector2(velocity.X + push.X, velocity.Z + push.Y);
            if (grip > 0)
            {
                // The floor's friction acts on all the member slides with, its push included.
                float speed2 = sliding.Length();
                sliding = speed2 > grip ? sliding * (1 - grip / speed2) : Vector2.Zero;
            }
            velocity.X = sliding.X;
            velocity.Z = sliding.Y;
        }
    }

    struct Shape
    {
        public bool IsMember;
        public float Radius;
        public float Bottom;
        public float Top;
        public float OffsetX;
        public float OffsetZ;
        public BodyShape WallShape;

        public static Shape Of(in BodyShape shape)
        {
            var (radius, half) = shape.Kind switch
            {
                ShapeKind.Capsule => (shape.Radius, shape.Size.Y * 0.5f),
                ShapeKind.Sphere => (shape.Radius, shape.Radius),
                _ => (MathF.Max(shape.Size.X, shape.Size.Z) * 0.5f, shape.Size.Y * 0.5f),
            };
            return new Shape
            {
                Radius = radius,
                Bottom = shape.Offset.Y - half,
                Top = shape.Offset.Y + half,
                OffsetX = shape.Offset.X,
                OffsetZ = shape.Offset.Z,
            };
        }
    }

    struct Floor
    {
        public Vector3 Top;
        public Vector3 Up;
        public Vector3 A;
        public Vector3 B;
        public float HalfA;
        public float HalfB;
        public float Friction;
        public Vector2 Min;
        public Vector2 Max;
    }

    struct Wall
    {
        public Vector2 Centre;
        public Vector2 U;
        public Vector2 V;
        public float HalfU;
        public float HalfV;
        public float Bottom;
        public float Top;
        public float Reach;
    }
}
