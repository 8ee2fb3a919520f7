using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;

namespace SketchSquad.Host.Tests;

public class GameHostTests
{
    [Fact]
    public void Frames_advance_the_scene_world_and_physics_together()
    {
        using var profile = new TestProfile();
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        var ball = host.Entities.CreateEntity();
        host.Entities.AddComponent(ball, new Position { Value = new Vector3(0, 10, 0) });
        host.Entities.AddComponent(ball, new Rotation { Value = Quaternion.Identity });
        host.Entities.AddComponent(ball, new PhysicsCollider(BodyShape.Sphere(0.5f)));
        host.Entities.AddComponent(ball, new PhysicsVelocity());
        host.Entities.AddComponent(ball, new PhysicsMass(1, Vector3.One));

        host.Step(30);

        Assert.Equal(30, host.Scene.Time.FrameCount);
        Assert.Equal(30, host.World.Time.FrameCount);
        var v = host.Entities.GetComponent<PhysicsVelocity>(ball).Linear;
        // Gravity reaches a new body from its second step on: 29 steps of 1/60 s in 30 frames.
        Assert.Equal(-9.81f * 29 / 60f, v.Y, 0.01f);
    }

    [Fact]
    public void Events_of_a_frame_are_cleared_when_the_next_frame_starts()
    {
        using var profile = new TestProfile();
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        var seen = new List<(int, string)>();
        host.Context.Events.Raised += (f, n) => seen.Add((f, n));
        host.Step();
        host.Context.Events.Record("SpawnEvent");
        Assert.Equal(["SpawnEvent"], host.Context.Events.Names);
        host.Step();
        Assert.Empty(host.Context.Events.Names);
        Assert.Equal([(1, "SpawnEvent")], seen);
    }
}
