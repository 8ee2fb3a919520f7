using System.Globalization;

namespace SketchSquad.Desktop.Window;

/// <summary>Screenshot file names: a prefix, the window size and a number that never overwrites an earlier shot.</summary>
static class ScreenshotNaming
{
    public static string NextPath(string folder, string prefix, int width, int height, Func<string, bool> exists)
    {
        var stem = string.Create(CultureInfo.InvariantCulture, $"{prefix}{width}x{height}");
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; exists(path); n++) path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem}_{n}.png"));
        return path;
    }
}
