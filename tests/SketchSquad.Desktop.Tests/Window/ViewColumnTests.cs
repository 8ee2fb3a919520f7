using System.Numerics;
using SketchSquad.Desktop.Window;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Desktop.Tests.Window;

public class ViewColumnTests
{
    // A wide window gives a centred portrait column of its height; a portrait or narrower window is the column.
    [Theory]
    [InlineData(540, 960, 0, 540)]
    [InlineData(1280, 720, 437, 405)]
    [InlineData(1920, 1080, 656, 608)]  // 607.5 rounds up; the sides differ by no more than a pixel
    [InlineData(1366, 768, 467, 432)]
    [InlineData(541, 960, 0, 540)]      // a pixel too wide: the column, its spare pixel on the right
    [InlineData(360, 960, 0, 360)]      // narrower than portrait: the game gets the whole window
    [InlineData(800, 0, 400, 0)]        // a minimised window has no column to play in
    public void The_column_of_a_window(int width, int height, int x, int columnWidth) =>
        Assert.Equal(new ViewColumn(x, 0, columnWidth, height), ViewColumn.Fit(width, height, UiRoot.PortraitReference));

    // 1280x720: the column spans x 437..842.
    [Theory]
    [InlineData(437, 0, true, 0, 0)]
    [InlineData(841.5f, 719.5f, true, 404.5f, 719.5f)]
    [InlineData(842, 300, false, 405, 300)]   // the first pixel right of the column
    [InlineData(436.9f, 300, false, -0.1f, 300)]
    [InlineData(10, 600, false, -427, 600)]   // far left, by the draw zone's height
    [InlineData(600, 720, false, 163, 720)]   // below the window
    public void Window_points_in_the_column_and_beside_it(float wx, float wy, bool inside, float cx, float cy)
    {
        var column = ViewColumn.Fit(1280, 720, UiRoot.PortraitReference);
        var point = new Vector2(wx, wy);
        Assert.Equal(inside, column.Contains(point));
        var mapped = column.ToColumn(point);
        Assert.Equal(cx, mapped.X, 3);
        Assert.Equal(cy, mapped.Y, 3);
    }
}
