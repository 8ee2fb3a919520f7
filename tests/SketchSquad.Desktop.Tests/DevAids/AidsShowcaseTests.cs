using SketchSquad.Desktop.DevAids;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.GameView;
using SketchSquad.Desktop.Meshes;
using SketchSquad.Game.Util;
using SketchSquad.Host;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Tests.DevAids;

public sealed class AidsShowcaseTests : IDisposable
{
    readonly TestProfile _profile = new();
    readonly GameHost _host;

    public AidsShowcaseTests() => _host = new GameHost(new GameHostOptions { Profile = _profile.Path });

    public void Dispose()
    {
        _host.Dispose();
        _profile.Dispose();
    }

    [Fact]
    public void The_aids_draw_their_gizmos_in_the_debug_view_and_the_tower_as_one_combined_mesh()
    {
        AidsShowcase.Place(_host.Scene);
        _host.Loop.GizmosEnabled = true;
        _host.Step();
        var frame = new RenderFrame();

        new GameFrameBuilder(_host.Context).Fill(frame, 540, 960, showDebug: true);

        // The pieces are switched off; only their combination is drawn.
        var mesh = Assert.Single(frame.CustomMeshes.ToArray());
        var box = PrimitiveMeshes.Create(PrimitiveKind.Box, SizeClass.Large).Vertices.Length;
        var sphere = PrimitiveMeshes.Create(PrimitiveKind.Sphere, SizeClass.Large).Vertices.Length;
        Assert.Equal(2 * box + sphere, mesh.Mesh.Vertices.Length);
        Assert.Equal(3, _host.Scene.Objects.Count(o => o.Get<MeshDrawer>() is { Enabled: false }));
        var colours = frame.Lines.ToArray().Select(l => l.Colour).ToHashSet();
        Assert.Contains(new Rgba(255, 191, 0), colours);   // the shared ruler colour
        Assert.Contains(new Rgba(255, 80, 40), colours);   // a ruler's own colour
        Assert.Contains(new Rgba(255, 235, 4), colours);   // the boundary outline
        Assert.Contains(new Rgba(0, 0, 255), colours);     // the ray's circle
        Assert.Contains(new Rgba(0, 255, 0), colours);     // the ray
        // The ray's start in yellow, the point where it meets the circle in green, and the rulers' ends.
        var marks = frame.Instances(PrimitiveKind.Sphere, SizeClass.Small).ToArray();
        Assert.Single(marks, m => m.Colour == new Rgba(255, 235, 4));
        Assert.Single(marks, m => m.Colour == new Rgba(0, 255, 0));
        Assert.Equal(4, marks.Count(m => m.Colour == new Rgba(255, 191, 0) || m.Colour == new Rgba(255, 80, 40)));
    }
}
