using SketchSquad.Desktop.Rendering;

namespace SketchSquad.Desktop.Tests.Rendering;

public class DebugTextTests
{
    [Fact]
    public void Line_shows_time_calls_triangles_and_entities()
    {
        var buffer = new char[128];
        var n = DebugText.Format(buffer, 12.345, 14, 85_000, 2_300);
        Assert.Equal("12.3 ms  draws 14  tris 85,000  entities 2,300", new string(buffer, 0, n));
    }

    [Fact]
    public void A_short_buffer_gets_a_cut_line_not_an_exception()
    {
        var buffer = new char[10];
        var n = DebugText.Format(buffer, 12.345, 14, 85_000, 2_300);
        Assert.InRange(n, 1, 10);
    }
}
