using System.Numerics;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Tests.Space;

/// <summary>Small scenes shared by the space tests.</summary>
static class SpaceScenes
{
    public const float Dt = 1f / 60f;

    public static int AddGround(PhysicsSpace space, CollisionFilter? filter = null)
    {
        var ground = BodyDefinition.Create(BodyShape.Box(new Vector3(40, 1, 40)), BodyMotion.Static, new Vector3(0, -0.5f, 0));
        ground.Filter = filter ?? CollisionFilter.Default;
        return space.Add(ground);
    }

    public static int AddSphere(PhysicsSpace space, Vector3 position, float radius = 0.5f, Vector3 velocity = default)
    {
        var sphere = BodyDefinition.Create(BodyShape.Sphere(radius), BodyMotion.Dynamic, position);
        sphere.LinearVelocity = velocity;
        return space.Add(sphere);
    }
}
