using Jitter2.Dynamics;
using SketchSquad.Physics.Collision;

namespace SketchSquad.Physics.Space;

/// <summary>What the pair filters read from a body: kept on the body's tag so no lookup is needed per pair.</summary>
internal sealed class BodyTag(RigidBody body, BodyShape shape, int parkingSpot)
{
    public readonly RigidBody Body = body;
    public readonly BodyShape Shape = shape;
    public readonly int ParkingSpot = parkingSpot;
    public int Id = -1;
    public CollisionFilter Filter = CollisionFilter.Default;
    public bool IsTrigger;
    public bool Parked;
    public BodyMotion Motion;
}
