using System.Numerics;

namespace SketchSquad.Physics.Components;

public struct PhysicsVelocity
{
    public Vector3 Linear;
    public Vector3 Angular;

    public PhysicsVelocity(Vector3 linear, Vector3 angular = default)
    {
        Linear = linear;
        Angular = angular;
    }

    /// <summary>A linear impulse J at the centre of mass: the velocity grows by J times the inverse mass.</summary>
    public void ApplyLinearImpulse(in PhysicsMass mass, Vector3 impulse) => Linear += impulse * mass.InverseMass;
}
