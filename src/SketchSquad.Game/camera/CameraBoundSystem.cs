using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Camera;

/// <summary>
/// Measures the soldier group for the camera rig every 32 frames: how far it reaches to the right of where the
/// rig stood, and how far its mean z lies ahead of the camera. Between measurements the rig steers by the last one.
/// </summary>
[InPhase(SystemPhase.Simulation)]
public sealed class CameraBoundSystem : EntitySystem
{
    public const int MeasureEveryFrames = 32;

    CameraMover? _cameraMover;
    Transform? _cameraTransform;
    EntityQuery? _soldierQuery;
    float _cameraX;
    int _frameCount;

    protected override void OnStartRunning()
    {
        _soldierQuery = Entities.Query().WithAll<SoldierTag, Position>().Build();
        TakeRig();
    }

    protected override void OnUpdate()
    {
        _frameCount++;
        // A rig made after this system started (a scene built late) is picked up as soon as it exists.
        if (_cameraMover is null || _cameraMover.IsDestroyed) TakeRig();
        if (_frameCount % MeasureEveryFrames != 0 || _cameraMover is null || _cameraTransform is null) return;
        var query = _soldierQuery!;
        if (query.IsEmpty) return;

        using var positions = query.RentComponents<Position>();
        _cameraMover.boundary = Measure(positions.Span, _cameraX, _cameraTransform.Position.Z);
    }

    /// <summary>
    /// (max(0, largest x) − <paramref name="rigX"/>, mean z − <paramref name="cameraZ"/>). The largest x starts at 0,
    /// so a group wholly on the negative side still measures from the centre line.
    /// </summary>
    public static Vector2 Measure(ReadOnlySpan<Position> positions, float rigX, float cameraZ)
    {
        float maxX = 0f, sumZ = 0f;
        foreach (var p in positions)
        {
            maxX = MathF.Max(maxX, p.Value.X);
            sumZ += p.Value.Z;
        }
        return new Vector2(maxX - rigX, sumZ / positions.Length - cameraZ);
    }

    void TakeRig()
    {
        _cameraMover = CameraMover.Instance;
        if (_cameraMover is null)
        {
            _cameraTransform = null;
            return;
        }
        _cameraTransform = _cameraMover.CameraTransform;
        _cameraX = _cameraMover.Transform.Position.X;
    }
}
