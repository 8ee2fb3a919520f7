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
}
