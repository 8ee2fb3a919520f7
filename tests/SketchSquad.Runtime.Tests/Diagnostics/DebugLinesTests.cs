using System.Numerics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Runtime.Tests.Diagnostics;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class DebugLinesTests
{
    [Fact]
    public void A_line_lives_for_its_frame_or_its_lifetime_even_while_paused()
    {
        var scene = new Scene();
        var loop = new FrameLoop(scene);
        var lines = scene.DebugLines;
        loop.Step();
        lines.Add(Vector3.Zero, Vector3.UnitX, Rgba.White);
        lines.Add(Vector3.Zero, Vector3.UnitY, Rgba.Black, lifetime: 0.5f);
        Assert.Equal(2, lines.Lines.Count);

        loop.Step();
        Assert.Equal([Vector3.UnitY], lines.Lines.Select(l => l.To));

        scene.Time.TimeScale = 0f;
        loop.StepFrames(28); // unscaled time 29/60 s after the line was added
        Assert.Single(lines.Lines);
        loop.Step();
        Assert.Empty(lines.Lines);
    }
}
