using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SketchSquad.Physics.Collision;

namespace SketchSquad.Physics.Space;

/// <summary>Our side of a body: its shape and parking spot; the rules the pair filters read live on the shape.</summary>
sealed class BodyTag(RigidBody body, RigidBodyShape proxy, BodyShape shape, int parkingSpot)
{
    public readonly RigidBody Body = body;
    /// <summary>The body's one shape, a <see cref="TaggedShape"/>.</summary>
    public readonly RigidBodyShape Proxy = proxy;
    public readonly BodyShape Shape = shape;
    public readonly int ParkingSpot = parkingSpot;
    public BodyMotion Motion;
    /// <summary>Whether the shape is on the body, so in the engine's tree; a crowd member's is not.</summary>
    public bool InTree = true;

    public ref PairRules Rules => ref TaggedShape.RulesOf(Proxy);

    // The shape's box at the body's origin, unturned.
    readonly JBoundingBox _localBox = LocalBox(proxy);

    static JBoundingBox LocalBox(RigidBodyShape proxy)
    {
        proxy.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        return box;
    }

    /// <summary>The shape's world box at the body's pose; an unturned body's (a soldier's) without asking the shape.</summary>
    public void WorldBox(in RigidBodyData data, out JBoundingBox box)
    {
        var q = data.Orientation;
        if (q.X == 0 && q.Y == 0 && q.Z == 0)
        {
            box = new JBoundingBox(_localBox.Min + data.Position, _localBox.Max + data.Position);
            return;
        }
        Proxy.CalculateBoundingBox(q, data.Position, out box);
    }

    /// <summary>The same as <see cref="Id"/>, without the walk to the shape.</summary>
    public int BodyId { get; private set; } = -1;

    public int Id
    {
        get => BodyId;
        set
        {
            BodyId = value;
            Rules.Id = value;
        }
    }

    public CollisionFilter Filter
    {
        get => Rules.Filter;
        set => Rules.Filter = value;
    }

    public bool IsTrigger
    {
        get => Rules.IsTrigger;
        set => Rules.IsTrigger = value;
    }

    public bool Crowd
    {
        get => Rules.Crowd;
        set => Rules.Crowd = value;
    }

    public bool Floor
    {
        get => Rules.Floor;
        set => Rules.Floor = value;
    }

    public bool Parked
    {
        get => Rules.Parked;
        set => Rules.Parked = value;
    }
}
