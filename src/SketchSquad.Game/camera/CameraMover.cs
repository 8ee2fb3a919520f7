using System.Numerics;
using SketchSquad.Game.Content;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.Tweens;

namespace SketchSquad.Game.Camera;

/// <summary>
/// The rig that carries the camera down the track. Once its per-frame step is on it runs forward (+z), speeds up
/// while the group runs ahead, and slides the camera along its view direction to frame the group's width.
/// </summary>
public sealed class CameraMover : SingletonMB<CameraMover>
{
    // The closest the camera sits to the group, measured along its own forward from the rig origin.
    public const float ZoomDistance = 70f;
    // Group widths between which the camera slides from its closest point back to the rig origin.
    public const float NarrowBoundary = 6f;
    public const float WideBoundary = 30f;
    // Backing out while the group widens is quicker than closing in while it narrows.
    public const float WideningSmoothTime = 0.9f;
    public const float NarrowingSmoothTime = 2f;
    // The rig speeds up while the group's mean z leads by more than this many holding radii.
    public const float LeadFactor = 1.3f;
    public const float Acceleration = 1f;
    // Share of the gap to the configured speed closed per frame once the group no longer leads.
    public const float EaseBack = 0.3f;
    public const float HeightToRadius = 1.5f;
    public const float FinishFlightSeconds = 7f;

    /// <summary>Configured forward speed, metres per second.</summary>
    public float speed;

    /// <summary>Radius around the camera within which soldiers are held; each step sets it to camera height / 1.5.</summary>
    public float soldierMaxRadius;

    /// <summary>Written by <see cref="CameraBoundSystem"/>: x the group's lateral extent, y how far its mean z leads the camera.</summary>
    [ReadonlyField]
    public Vector2 boundary;

    [Setting] Transform? _cameraTransform = null;
    TweenRunner? _tweens;
    [Setting] SceneCamera? _camera = null;

    Vector3 _initialPosition;
    Quaternion _initialRotation;
    Vector3 _vel;
    float _previousBoundaryX;
    float _currentSpeed;

    public SceneCamera Camera => _camera ?? throw MissingReference("_camera");

    TweenRunner Tweens => _tweens ??= GameContext.Of(Scene).Tweens;

    public Transform CameraTransform => _cameraTransform ?? throw MissingReference("_cameraTransform");

    public Vector3 InitialPosition => _initialPosition;

    /// <summary>The rig's forward speed now.</summary>
    public float CameraSpeed => _currentSpeed;

    protected override void OnCreated()
    {
        base.OnCreated();
        _initialPosition = Transform.Position;
        _initialRotation = Transform.Rotation;
        Reset();
        Enabled = false;
        _currentSpeed = speed;
    }

    /// <summary>Moves the start pose to <paramref name="z"/> down the track and goes there: restarts begin there too.</summary>
    public void StartAt(float z)
    {
        _initialPosition.Z = z;
        Reset();
    }

    /// <summary>Back to the start pose; a running finish flight jumps to its end first. The step's on/off state is kept.</summary>
    public void Reset()
    {
        _previousBoundaryX = 0f;
        _currentSpeed = speed;
        Tweens.StopAllOn(Transform, complete: true);
        Transform.PlaceAt(_initialPosition, _initialRotation);
        var camera = CameraTransform;
        camera.LocalPosition = camera.Forward * ZoomDistance;
        _vel = Vector3.Zero;
    }

    protected override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        var camera = CameraTransform;

        float t = Math.Clamp((boundary.X - NarrowBoundary) / (WideBoundary - NarrowBoundary), 0f, 1f);
        float distance = ZoomDistance * (1f - t);
        float smoothTime = boundary.X > _previousBoundaryX ? WideningSmoothTime : NarrowingSmoothTime;
        camera.LocalPosition = CriticalDamping.Step(camera.LocalPosition, camera.Forward * distance, ref _vel, smoothTime, dt);

        // The radius compared here is the previous step's; it is refreshed at the end.
        if (boundary.Y > soldierMaxRadius * LeadFactor) _currentSpeed += Acceleration * dt;
        else _currentSpeed += (speed - _currentSpeed) * EaseBack;

        Transform.Position += Vector3.UnitZ * _currentSpeed * dt;
        _previousBoundaryX = boundary.X;
        soldierMaxRadius = camera.Position.Y / HeightToRadius;
    }

    /// <summary>
    /// Flies the rig to the finish view of <paramref name="newTransform"/> over 7 s. The caller switches the
    /// per-frame step off first, or it would fight the flight.
    /// </summary>
    [ExposeMethodInEditor]
    public void ZoomInFinishLine(Transform newTransform)
    {
        ArgumentNullException.ThrowIfNull(newTransform);
        var camera = CameraTransform;
        Transform.Position = camera.Position;
        camera.LocalPosition = Vector3.Zero;

        var tweens = Tweens;
        var rig = Transform;
        var move = tweens.Animate(() => rig.Position, p => rig.Position = p, newTransform.Position, FinishFlightSeconds);
        move.Target = rig;
        // The marker's local rotation, as the finish views are authored.
        var turn = tweens.Animate(() => rig.Rotation, r => rig.Rotation = r, newTransform.LocalRotation, FinishFlightSeconds);
        turn.Target = rig;
    }

    InvalidOperationException MissingReference(string field) =>
        new($"CameraMover on '{Object.Name}' has no {field} set; the camera rig needs its camera child");
}
