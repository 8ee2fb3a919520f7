using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Rendering;

namespace SketchSquad.Desktop.Tests.Rendering;

public class OverlayLayoutTests
{
    // The alignments are the window's own types, so the cases carry them as numbers.
    [Theory]
    [InlineData((int)HorizontalAlign.Left, (int)VerticalAlign.Top, 10, 20)]
    [InlineData((int)HorizontalAlign.Center, (int)VerticalAlign.Middle, 55, 35)]
    [InlineData((int)HorizontalAlign.Right, (int)VerticalAlign.Bottom, 100, 50)]
    public void Text_sits_where_its_alignment_puts_it_in_the_rectangle(int h, int v, float x, float y)
    {
        // A 100 x 50 box at (10, 20) holding a 10 x 20 text.
        var topLeft = OverlayLayout.AlignText(new ScreenRect(10, 20, 100, 50), new Vector2(10, 20), (HorizontalAlign)h, (VerticalAlign)v);
        Assert.Equal(new Vector2(x, y), topLeft);
    }

    [Theory]
    [InlineData(100, 40, 10, 0.5f)]
    [InlineData(100, 40, 50, 1f)]    // more than half the short side: fully round ends, no more
    [InlineData(100, 40, 0, 0f)]
    [InlineData(0, 40, 10, 0f)]      // an empty rectangle must not divide by zero
    public void Corner_radius_turns_into_a_roundness_of_the_shorter_side(float w, float h, float radius, float roundness) =>
        Assert.Equal(roundness, OverlayLayout.Roundness(new ScreenRect(0, 0, w, h), radius), 4);
}
