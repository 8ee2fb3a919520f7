using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.GameView;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Tests.GameView;

public class BurstSprayTests
{
    static readonly Vector3 Origin = new(1, 0.5f, 40);

    [Fact]
    public void A_young_burst_sprays_up_and_out_and_an_old_one_shows_nothing()
    {
        var frame = new RenderFrame();
        BurstSpray.Add(frame, Origin, 0.2f, Rgba.White, seed: 7);
        Assert.Equal(BurstSpray.Particles, frame.Particles.Length);
        Assert.All(frame.Particles.ToArray(), p => Assert.True(p.Position.Y > Origin.Y && p.Position != Origin));

        frame.Clear();
        BurstSpray.Add(frame, Origin, BurstSpray.Flight, Rgba.White, seed: 7);
        BurstSpray.Add(frame, Origin, float.NaN, Rgba.White, seed: 7);
        Assert.True(frame.Particles.IsEmpty);
    }

    [Fact]
    public void The_same_burst_at_the_same_age_looks_the_same_and_another_differs()
    {
        var a = new RenderFrame();
        var b = new RenderFrame();
        var c = new RenderFrame();
        BurstSpray.Add(a, Origin, 0.3f, Rgba.White, seed: 3);
        BurstSpray.Add(b, Origin, 0.3f, Rgba.White, seed: 3);
        BurstSpray.Add(c, Origin, 0.3f, Rgba.White, seed: 4);

        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles.ToArray(), c.Particles.ToArray());
    }
}
