using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Content;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Game.Tests.Camera;

public class FramingTests
{
    // A stroke across the draw zone at its usual height and lower, on every shipped level's start.
    [Theory]
    [InlineData(0.78f)]
    [InlineData(0.70f)]
    [InlineData(0.93f)]
    public void A_shape_drawn_in_the_zone_lands_in_the_holding_circle_and_keeps_pace_with_the_camera(float height)
    {
        using var profile = new TestProfile();
        var screen = new Vector2(540, 960);
        var pointer = new ScriptedInputSource(screen);
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path, Input = pointer, DeterministicPhysics = true });
        host.LoadScene(ContentFiles.Shipped("scene.json"));
        var soldiers = host.Entities.Query().WithAll<SoldierTag, MovementSpeed>().Build();
        var seen = new Dictionary<Entity, float?>();
        var before = new HashSet<Entity>();
        var fresh = 0;

        pointer.Press(new Vector2(0.08f, height) * screen);
        // The rig runs once the level has started; the stroke is followed from then on.
        var started = false;
        host.Context.Events.Raised += (_, name) => started |= name == "LevelStartEvent";
        while (!started) host.Step();
        seen.Clear();
        for (var frame = 0; frame < 120; frame++)
        {
            pointer.MoveTo(new Vector2(0.08f + 0.84f * frame / 119f, height) * screen);
            host.Step();
            var rig = CameraMover.Instance!;
            var camera = rig.CameraTransform.Position;
            using var found = soldiers.RentEntities();
            if (frame == 0) foreach (var soldier in found.Span) before.Add(soldier);
            foreach (var soldier in found.Span)
            {
                if (before.Contains(soldier)) continue;
                var position = host.Entities.GetComponent<Position>(soldier).Value;
                var offset = new Vector2(position.X - camera.X, position.Z - camera.Z);
                var velocity = host.Entities.GetComponent<PhysicsVelocity>(soldier).Linear;
                if (!seen.ContainsKey(soldier))
                {
                    // Placed inside the circle, so the movement law holds it at the camera's speed.
                    Assert.True(offset.Length() <= rig.soldierMaxRadius, $"placed {offset.Length():0.00} m from the camera, circle {rig.soldierMaxRadius:0.00} m");
                    seen[soldier] = null;
                    fresh++;
                    continue;
                }
                // From its first frame on, while the pointer is held, it runs at the camera's speed; placed after the
                // frame's physics step, it moves from the next one, and from then on keeps its place in the view.
                Assert.Equal(rig.CameraSpeed, velocity.Z, 3);
                seen[soldier] ??= position.Z - camera.Z;
                // Neighbours jostle it by centimetres; one sliding back loses metres over the stroke.
                Assert.Equal(seen[soldier]!.Value, position.Z - camera.Z, 0.5f);
            }
        }
        Assert.True(fresh >= 10, $"only {fresh} soldiers were drawn");
    }
}
