using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Entities;
using SketchSquad.Game.Rendering;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Mathematics;

namespace SketchSquad.Desktop.GameView;

/// <summary>
/// Soldiers and enemies as figures: facing the way they move (soldiers lean toward the track's way, so the crowd's
/// jostling does not spin them), running while they move, fighting while they chase, jumping while in the air.
/// </summary>
static class FigurePainter
{
    /// <summary>Strides per second of the run cycle, in radians.</summary>
    public const float RunRate = 11f;

    const float StillSpeed = 0.6f;
    const float AirSpeed = 1.2f;
    const float SoldierHeading = 3f;

    internal static void Paint(RenderFrame frame, in ChunkView chunk, FigureKind kind, float time)
    {
        var positions = chunk.Get<Position>();
        var visuals = chunk.Get<EntityVisual>();
        var scales = chunk.Has<Scale>() ? chunk.Get<Scale>() : default;
        var velocities = chunk.Has<PhysicsVelocity>() ? chunk.Get<PhysicsVelocity>() : default;
        var chasing = chunk.Has<ChaseTarget>();
        var jumping = chunk.Has<Jump>();
        var entities = chunk.Entities;
        for (var i = 0; i < chunk.Count; i++)
        {
            ref readonly var visual = ref visuals[i];
            if (visual.Kind == Runtime.Rendering.PrimitiveKind.None || visual.Colour.A == 0) continue;
            var height = visual.Size.Y * (scales.IsEmpty ? 1f : scales[i].Value.Y);
            var velocity = velocities.IsEmpty ? Vector3.Zero : velocities[i].Linear;
            var (yaw, pose) = Motion(kind, velocity, chasing, jumping);
            var phase = Phase(time, entities[i].Index);
            var centre = positions[i].Value + visual.Offset * (scales.IsEmpty ? Vector3.One : scales[i].Value);
            frame.AddFigure(kind, centre, yaw, height, phase, pose, visual.Colour);
        }
    }

    /// <summary>Which way a figure faces and what it does, from how it moves.</summary>
    public static (float Yaw, FigurePose Pose) Motion(FigureKind kind, Vector3 velocity, bool chasing, bool jumping)
    {
        var flat = new Vector2(velocity.X, velocity.Z);
        var moving = flat.Length() > StillSpeed;
        var pose = jumping && MathF.Abs(velocity.Y) > AirSpeed ? FigurePose.Jump
            : chasing ? FigurePose.Fight
            : moving ? FigurePose.Run
            : FigurePose.Idle;
        // Soldiers face down the track unless they truly turn; enemies face the squad until they move.
        if (kind == FigureKind.Soldier && !chasing) flat.Y += SoldierHeading;
        var yaw = moving ? MathF.Atan2(flat.X, flat.Y) : kind == FigureKind.Enemy ? MathF.PI : 0f;
        return (yaw, pose);
    }

    /// <summary>The run cycle's phase now, offset per figure so a crowd does not march in step.</summary>
    public static float Phase(float time, int index)
    {
        var h = (uint)index * 2654435761u;
        var offset = (h >> 8) / 16777216f * MathF.Tau;
        return (time * RunRate + offset) % MathF.Tau;
    }
}
