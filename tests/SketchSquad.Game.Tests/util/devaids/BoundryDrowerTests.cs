using System.Numerics;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Tests.Util;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class BoundryDrowerTests
{
    sealed class FlatSprite : SceneComponent, IWorldBounds
    {
        public WorldBox WorldBounds { get; set; }
    }

    [Fact]
    public void Outlines_a_flat_sprite_and_follows_its_bounds_every_frame()
    {
        var scene = new Scene();
        var loop = new FrameLoop(scene) { GizmosEnabled = true };
        var sprite = scene.Create("sprite");
        var visual = sprite.Add(new FlatSprite { WorldBounds = new WorldBox(new Vector3(1f, 2f, 0f), new Vector3(3f, 1f, 0f)) });
        var drower = sprite.Add<BoundryDrower>();
        Assert.Equal(visual.WorldBounds, drower.TargetBounds);

        visual.WorldBounds = new WorldBox(new Vector3(0f, 0f, 5f), new Vector3(1f, 2f, 0f));
        loop.Step();

        var yellow = new Rgba(255, 235, 4);
        Assert.Equal(
            [
                new DebugLine(new(-1f, -2f, 5f), new(-1f, 2f, 5f), yellow),
                new DebugLine(new(-1f, 2f, 5f), new(1f, 2f, 5f), yellow),
                new DebugLine(new(1f, 2f, 5f), new(1f, -2f, 5f), yellow),
                new DebugLine(new(-1f, -2f, 5f), new(1f, -2f, 5f), yellow),
            ],
            scene.Gizmos.Lines);
    }

    [Fact]
    public void Deep_bounds_keep_the_odd_corners_of_the_outline()
    {
        var scene = new Scene();
        var loop = new FrameLoop(scene) { GizmosEnabled = true };
        var target = new FlatSprite { WorldBounds = new WorldBox(Vector3.Zero, new Vector3(1f, 1f, 1f)) };
        scene.Create("holder").Add(target);
        scene.Create("drower").Add(new BoundryDrower { _target = target });
        loop.Step();

        var lines = scene.Gizmos.Lines;
        Assert.Equal((new Vector3(-1f, -1f, -1f), new Vector3(-1f, 1f, 0f)), (lines[0].From, lines[0].To));
        Assert.Equal(new Vector3(1f, 1f, 1f), lines[1].To);
        Assert.Equal(new Vector3(1f, -1f, 0f), lines[3].To);
    }

    [Fact]
    public void Without_a_visual_it_is_a_set_up_error()
    {
        var scene = new Scene();
        var error = Assert.Throws<InvalidOperationException>(() => scene.Create("empty").Add<BoundryDrower>());
        Assert.Contains("empty", error.Message);
    }
}
