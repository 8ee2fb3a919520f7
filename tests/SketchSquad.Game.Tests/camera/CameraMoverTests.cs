using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Game;
using SketchSquad.Game.Tests.Simulation;
using SketchSquad.Runtime.Mathematics;

namespace SketchSquad.Game.Tests.Camera;

public class CameraMoverTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void Rig_starts_idle_with_the_camera_seventy_along_its_forward()
    {
        using var world = new SoldierWorld();
        var rig = world.Rig;
        var camera = rig.CameraTransform;
        Assert.False(rig.Enabled);
        Assert.Equal(SoldierWorld.RigSpeed, rig.CameraSpeed);
        Assert.True(Vector3.Distance(camera.Forward * 70f, camera.LocalPosition) < 1e-4f);
        Assert.Equal(SoldierWorld.CameraHeight, camera.Position.Y, 3);

        var start = rig.Transform.Position;
        world.Host.Step(10);
        Assert.Equal(start, rig.Transform.Position);
    }

    [Fact]
    public void Running_rig_advances_at_its_speed_and_holds_soldiers_within_its_height_over_one_and_a_half()
    {
        using var world = new SoldierWorld();
        var rig = world.Rig;
        var start = rig.Transform.Position;
        rig.Enabled = true;
        world.Host.Step(60);
        Assert.Equal(start.Z + SoldierWorld.RigSpeed, rig.Transform.Position.Z, 2);
        Assert.Equal(rig.CameraTransform.Position.Y / 1.5f, rig.soldierMaxRadius, 4);
    }

    [Fact]
    public void Rig_speeds_up_by_one_per_second_while_the_group_leads_and_eases_back_by_thirty_percent_a_frame()
    {
        using var world = new SoldierWorld();
        var rig = world.Rig;
        rig.Enabled = true;
        world.Host.Step();
        float radius = rig.soldierMaxRadius;

        rig.boundary = new Vector2(0, radius * 1.3f + 0.01f);
        world.Host.Step(120);
        // No cap: two seconds ahead adds two metres per second.
        Assert.Equal(SoldierWorld.RigSpeed + 2f, rig.CameraSpeed, 3);

        // Exactly 1.3 radii is not ahead.
        rig.boundary = new Vector2(0, radius * 1.3f);
        world.Host.Step();
        Assert.Equal(SoldierWorld.RigSpeed + 2f * 0.7f, rig.CameraSpeed, 3);
        world.Host.Step();
        Assert.Equal(SoldierWorld.RigSpeed + 2f * 0.49f, rig.CameraSpeed, 3);
    }

    [Fact]
    public void Camera_backs_out_quickly_while_the_group_widens_and_closes_in_slowly_otherwise()
    {
        using var world = new SoldierWorld();
        var rig = world.Rig;
        var camera = rig.CameraTransform;
        var forward = camera.Forward;
        rig.Enabled = true;
        world.Host.Step();

        // Widening to 18: halfway, so the target is 35 along the forward, approached with 0.9 s.
        var from = camera.LocalPosition;
        var velocity = Vector3.Zero;
        var expected = CriticalDamping.Step(from, forward * 35f, ref velocity, 0.9f, Dt);
        rig.boundary = new Vector2(18, 0);
        world.Host.Step();
        Assert.True(Vector3.Distance(expected, camera.LocalPosition) < 1e-4f);

        // The same width in the next frame is not widening any more: 2 s, with the velocity carried over.
        from = camera.LocalPosition;
        expected = CriticalDamping.Step(from, forward * 35f, ref velocity, 2f, Dt);
        world.Host.Step();
        Assert.True(Vector3.Distance(expected, camera.LocalPosition) < 1e-4f);

        // At 30 or more the target is the rig origin.
        rig.boundary = new Vector2(40, 0);
        world.Host.Step(1200);
        Assert.True(camera.LocalPosition.Length() < 0.01f, camera.LocalPosition.ToString());
    }

    [Fact]
    public void Finish_flight_reaches_the_marker_in_seven_seconds_and_reset_ends_it_at_once()
    {
        using var world = new SoldierWorld();
        var rig = world.Rig;
        var camera = rig.CameraTransform;
        var start = rig.Transform.Position;
        var startRotation = rig.Transform.Rotation;
        var marker = world.Host.Scene.Create("FinishView").Transform;
        marker.Position = new Vector3(0, 20, 300);
        marker.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        var cameraWorld = camera.Position;
        rig.ZoomInFinishLine(marker);
        Assert.Equal(Vector3.Zero, camera.LocalPosition);
        Assert.True(Vector3.Distance(cameraWorld, rig.Transform.Position) < 1e-4f);

        world.Host.Step(60 * 7 + 1);
        Assert.True(Vector3.Distance(marker.Position, rig.Transform.Position) < 1e-3f);
        Assert.True(MathF.Abs(Quaternion.Dot(marker.LocalRotation, rig.Transform.Rotation)) > 0.9999f);

        rig.ZoomInFinishLine(marker);
        world.Host.Step(60);
        rig.Reset();
        Assert.Equal(0, world.Context.Tweens.CountOn(rig.Transform));
        Assert.Equal(start, rig.Transform.Position);
        Assert.Equal(startRotation, rig.Transform.Rotation);
        Assert.True(Vector3.Distance(camera.Forward * 70f, camera.LocalPosition) < 1e-3f);
        Assert.False(rig.Enabled);
    }

    [Fact]
    public void Reset_restores_the_configured_speed_and_keeps_the_boundary()
    {
        using var world = new SoldierWorld();
        var rig = world.Rig;
        rig.Enabled = true;
        rig.boundary = new Vector2(3, 100);
        world.Host.Step(30);
        Assert.True(rig.CameraSpeed > SoldierWorld.RigSpeed);

        rig.Reset();
        Assert.Equal(SoldierWorld.RigSpeed, rig.CameraSpeed);
        Assert.Equal(new Vector2(3, 100), rig.boundary);
        Assert.True(rig.Enabled);
    }

    [Fact]
    public void A_rig_started_down_the_track_waits_there_draws_soldiers_there_and_a_restart_comes_back_there()
    {
        using var game = new ShippedGame(levels: "level01.json");
        var rig = CameraMover.Instance!;
        float shipped = rig.Transform.Position.Z;
        rig.StartAt(shipped + 150f);
        game.Host.Step(40);
        Assert.Equal(GameState.Waiting, game.State);
        Assert.Equal(shipped + 150f, rig.Transform.Position.Z);

        game.Pointer.Press(ShippedGame.At(0.5f, 0.82f));
        game.StepUntil(() => game.Soldiers > 0, 60, "a drawn soldier");
        game.Pointer.Release();
        Assert.Equal(GameState.Started, game.State);
        var positions = new List<Position>();
        game.Entities.Query().WithAll<SoldierTag, Position>().Build().CopyComponentsTo(positions);
        // Drawn beside the camera, not at the level's own start.
        Assert.All(positions, p => Assert.InRange(p.Value.Z, shipped + 150f, shipped + 260f));

        LevelManager.Instance!.LoadCurrentLevel(true);
        Assert.Equal(shipped + 150f, rig.Transform.Position.Z);
    }
}
