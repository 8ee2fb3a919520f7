using SketchSquad.Desktop.Window;

namespace SketchSquad.Desktop.Tests.Window;

public class WindowPlacementTests
{
    static readonly WindowOptions Options = new();

    [Theory]
    [InlineData(1920, 1080, 0, 0, 547, 972)]       // first run: 90 % of the height, portrait
    [InlineData(1366, 768, 0, 0, 389, 691)]        // the whole draw zone fits a small laptop screen
    [InlineData(1080, 1920, 0, 0, 972, 1728)]      // a portrait monitor: as tall as the share allows
    [InlineData(600, 1920, 0, 0, 540, 960)]        // a narrow one: as wide as it allows
    [InlineData(0, 0, 0, 0, 540, 960)]             // no monitor size read: the fallback size
    [InlineData(1920, 1080, 1280, 720, 1280, 720)] // the size the player left it at
    [InlineData(1366, 768, 1920, 1080, 1366, 768)] // kept on a larger monitor: cut to this one
    [InlineData(1920, 1080, 100, 100, 360, 640)]   // never below the least usable size
    [InlineData(800, 600, 0, 0, 360, 600)]         // a tiny screen: the least size is cut to it
    public void Opening_size(int monitorWidth, int monitorHeight, int savedWidth, int savedHeight, int width, int height) =>
        Assert.Equal((width, height), WindowPlacement.OpeningSize(monitorWidth, monitorHeight, savedWidth, savedHeight, Options));
}
