using System.Numerics;

namespace SketchSquad.Physics.Components;

/// <summary>
/// Mass properties of a dynamic body. Zero inverse inertia on every axis means the body never turns. The body
/// turns about the entity's position; <see cref="CenterOfMass"/> and <see cref="AngularExpansionFactor"/> are
/// carried for game code and do not change the simulation.
/// </summary>
public struct PhysicsMass
{
    public float InverseMass;
    public Vector3 InverseInertia;
    public Vector3 CenterOfMass;
    public float AngularExpansionFactor;

    public PhysicsMass(float inverseMass, Vector3 inverseInertia)
    {
        InverseMass = inverseMass;
        InverseInertia = inverseInertia;
    }
}
