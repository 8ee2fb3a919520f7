using Jitter2.Dynamics;
using SketchSquad.Physics.Collision;

namespace SketchSquad.Physics.Space;

/// <summary>What the pair filters need of a body, kept on its shape.</summary>
struct PairRules
{
    public int Id;
    public CollisionFilter Filter;
    public bool IsTrigger;
    public bool Parked;
    /// <summary>A crowd member: it never meets another member in the engine.</summary>
    public bool Crowd;
    /// <summary>Ground the crowd's pass holds members on: it never meets a member in the engine.</summary>
    public bool Floor;
    /// <summary>The body, which a crowd member's shape does not name: it is kept off the body (see <see cref="CrowdContacts"/>).</summary>
    public RigidBody Body;

    /// <summary>Whether two bodies' shapes may meet at all: the tree's rule, and the crowd pass's for its members.</summary>
    public static bool Allowed(in PairRules a, in PairRules b) =>
        !a.Parked && !b.Parked && !(a.Crowd && (b.Crowd || b.Floor)) && !(b.Crowd && a.Floor) && CollisionFilter.CanCollide(a.Filter, b.Filter);
}
