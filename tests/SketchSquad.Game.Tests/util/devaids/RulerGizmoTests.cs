using System.Numerics;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Game.Tests.Util;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class RulerGizmoTests
{
    [Fact]
    public void Visible_complete_rulers_are_drawn_between_their_ends_in_their_own_or_the_shared_colour()
    {
        var scene = new Scene();
        var loop = new FrameLoop(scene) { GizmosEnabled = true };
        var a = scene.Create("a").Transform;
        var b = scene.Create("b").Transform;
        b.Position = new Vector3(0f, 0f, 4f);
        var data = scene.Create("rulers").Add<RulerData>();
        var red = new Rgba(255, 0, 0);
        data.Add(new Ruler { a = new TransformRulerEnd(a), b = new TransformRulerEnd(b) }, -1);
        data.Add(new Ruler { a = new TransformRulerEnd(b), b = new TransformRulerEnd(a), color = red }, -1);
        data.Add(new Ruler { a = new TransformRulerEnd(a), b = new TransformRulerEnd(b), isVisible = false }, -1);
        data.Add(new Ruler { a = new TransformRulerEnd(a) }, -1);

        loop.Step();

        var lines = scene.Gizmos.Lines;
        Assert.Equal(2, lines.Count);
        Assert.Equal((Vector3.Zero, new Vector3(0f, 0f, 4f), data.rulerColor), (lines[0].From, lines[0].To, lines[0].Colour));
        Assert.Equal(red, lines[1].Colour);
        Assert.Equal(4, scene.Gizmos.Spheres.Count);

        b.Position = new Vector3(3f, 0f, 0f);
        Assert.Equal(new Vector3(3f, 0f, 0f), data.rulers[0].delta);
    }
}
