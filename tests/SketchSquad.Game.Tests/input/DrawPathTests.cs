using System.Numerics;
using SketchSquad.Game.Input;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Game.Tests.Input;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class DrawPathTests
{
    readonly Scene _scene = new();
    readonly FrameLoop _loop;

    public DrawPathTests() => _loop = new FrameLoop(_scene);

    [Fact]
    public void Trail_joins_each_position_to_the_previous_one_and_stays_for_100_seconds()
    {
        var mover = _scene.Create("mover");
        mover.Transform.Position = new Vector3(1f, 0f, 0f);
        mover.Add<DrawPath>();

        _loop.Step();
        mover.Transform.Position = new Vector3(2f, 0f, 0f);
        _loop.Step();
        mover.Transform.Position = new Vector3(2f, 0f, 5f);
        _loop.Step();

        var red = new Rgba(255, 0, 0);
        Assert.Equal(
            [new DebugLine(new(1f, 0f, 0f), new(1f, 0f, 0f), red), new DebugLine(new(2f, 0f, 0f), new(1f, 0f, 0f), red), new DebugLine(new(2f, 0f, 5f), new(2f, 0f, 0f), red)],
            _scene.DebugLines.Lines);

        _loop.StepFrames(60 * 99);
        Assert.Equal(3 + 60 * 99, _scene.DebugLines.Lines.Count);
        _loop.StepFrames(60 * 2);
        Assert.DoesNotContain(_scene.DebugLines.Lines, l => l.To == new Vector3(1f, 0f, 0f));
    }

    [Fact]
    public void Normal_line_is_one_unit_along_the_object_up()
    {
        var mover = _scene.Create("mover");
        mover.Transform.Position = new Vector3(0f, 1f, 0f);
        mover.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        mover.Add(new DrawPath { _drawTrail = false, _drawNormal = true });

        _loop.Step();

        var line = Assert.Single(_scene.DebugLines.Lines);
        Assert.Equal(new Rgba(0, 255, 0), line.Colour);
        Assert.Equal(new Vector3(0f, 1f, 0f), line.From);
        Assert.True(Vector3.Distance(new Vector3(-1f, 1f, 0f), line.To) < 1e-5f);
    }

    [Fact]
    public void With_both_switches_off_nothing_is_drawn()
    {
        var mover = _scene.Create("mover");
        mover.Add(new DrawPath { _drawTrail = false });
        for (int i = 0; i < 5; i++)
        {
            mover.Transform.Position += Vector3.UnitX;
            _loop.Step();
        }
        Assert.Empty(_scene.DebugLines.Lines);
    }
}
