using SketchSquad.Desktop.Demo;
using SketchSquad.Desktop.Frame;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Tests.Demo;

public class DemoSceneTests
{
    [Fact]
    public void Scene_shows_the_crowd_enemies_gate_labels_burst_and_overlay()
    {
        var frame = new RenderFrame();
        var scene = new DemoScene(300);
        scene.Update(0.2f);
        scene.Fill(frame, 540, 960);

        Assert.Equal(300, frame.Figures(FigureKind.Soldier).Length);
        Assert.Equal(12, frame.Figures(FigureKind.Enemy).Length);
        var labels = frame.Labels.ToArray().Select(l => frame.TextOf(l.Text).ToString()).ToArray();
        Assert.Equal(["x2", "÷3"], labels);
        Assert.NotEmpty(frame.Particles.ToArray());
        var texts = frame.Overlay.ToArray().Where(o => o.Kind == OverlayKind.Text).Select(o => frame.TextOf(o.Text).ToString()).ToArray();
        Assert.Contains("Lv. 1", texts);
        Assert.Contains("300", texts);
    }

    [Fact]
    public void Refilling_the_frame_every_frame_allocates_nothing()
    {
        var frame = new RenderFrame();
        var scene = new DemoScene(2000);
        for (var i = 0; i < 200; i++)
        {
            scene.Update(1 / 60f);
            scene.Fill(frame, 540, 960);
        }
        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                scene.Update(1 / 60f);
                scene.Fill(frame, 540, 960);
            }
        }));
    }
}
