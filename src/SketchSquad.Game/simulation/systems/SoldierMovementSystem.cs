using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Drives every running soldier with one impulse per frame: with the camera while it belongs to the stroke being
/// drawn, ahead of it once released, and back toward the circle around the camera when it strays outside.
/// </summary>
[InPhase(SystemPhase.Simulation)]
public sealed class SoldierMovementSystem : EntitySystem
{
    // How much faster than the camera a released soldier inside the circle runs.
    public const float ReleasedLead = 6f;
    // Share of the distance beyond the circle taken back per fixed step.
    public const float PullBackShare = 0.01f;

    EntityQuery _query = null!;
    Transform? _cameraTransform;
    CameraMover? _camMover;

    protected override void OnCreate()
    {
        _query = Entities.Query().WithAll<SoldierTag, MovementSpeed, Position>().WithAll<PhysicsVelocity, PhysicsMass>().Build();
        RequireForUpdate(_query);
    }

    protected override void OnStartRunning() => TakeRig();

    protected override void OnUpdate()
    {
        if (_camMover is null || _camMover.IsDestroyed) TakeRig();
        // Without a rig there is nothing to steer by; the soldiers keep their velocity until one exists.
        if (_camMover is null || _cameraTransform is null) return;

        var camera = _cameraTransform.Position;
        var input = GameContext.Of(World).Scene.Input;
        var body = new Body
        {
            Frame = new SoldierMovementFrame(World.FixedDeltaTime, camera.X, camera.Z, _camMover.soldierMaxRadius,
                input.PointerHeld, _camMover.CameraSpeed),
        };
        _query.ParallelForEach<Body, MovementSpeed, PhysicsVelocity, Position, PhysicsMass>(in body);
    }

    /// <summary>
    /// The impulse that takes a soldier of velocity <paramref name="velocity"/> at <paramref name="position"/> to its
    /// target for this frame, and the soldier's released flag after it. Sideways and vertical velocity is always
    /// dropped. A test point exactly on the circle counts as inside.
    /// </summary>
    public static Vector3 Impulse(Vector3 velocity, Vector3 position, in MovementSpeed movement, in SoldierMovementFrame frame,
        out bool hasBeenInstantiated)
    {
        hasBeenInstantiated = movement.hasBeenInstantiated;
        var delta = new Vector3(-velocity.X, -velocity.Y, movement.value - velocity.Z);
        // The test point steps by the change itself, not by the velocity the soldier would end with.
        float ox = position.X + delta.X * frame.FixedDeltaTime - frame.CamX;
        float oz = position.Z + delta.Z * frame.FixedDeltaTime - frame.CamZ;
        float squared = ox * ox + oz * oz;
        float radius = frame.MaxRadius;

        if (squared > radius * radius)
        {
            float length = MathF.Sqrt(squared);
            float ex = ox - radius * ox / length;
            float ez = oz - radius * oz / length;
            return new Vector3(
                delta.X - ex * PullBackShare / frame.FixedDeltaTime,
                delta.Y,
                delta.Z - ez * PullBackShare / frame.FixedDeltaTime);
        }

        float target;
        if (frame.IsThumbHeld)
        {
            target = hasBeenInstantiated ? frame.CameraSpeed + ReleasedLead : frame.CameraSpeed;
        }
        else
        {
            hasBeenInstantiated = true;
            target = frame.CameraSpeed + ReleasedLead;
        }
        return new Vector3(-velocity.X, -velocity.Y, target - velocity.Z);
    }

    void TakeRig()
    {
        _camMover = CameraMover.Instance;
        _cameraTransform = _camMover?.CameraTransform;
    }

    struct Body : IForEach<MovementSpeed, PhysicsVelocity, Position, PhysicsMass>
    {
        public SoldierMovementFrame Frame;

        public readonly void Execute(int index, Entity entity, ref MovementSpeed movement, ref PhysicsVelocity velocity,
            ref Position position, ref PhysicsMass mass)
        {
            var impulse = Impulse(velocity.Linear, position.Value, movement, Frame, out bool released);
            movement.hasBeenInstantiated = released;
            velocity.ApplyLinearImpulse(mass, impulse);
        }
    }
}
