using SketchSquad.Runtime.Settings;

namespace SketchSquad.Desktop.Window;

sealed record WindowOptions
{
    public string Title { get; init; } = "Sketch Squad";

    /// <summary>The opening size when the monitor's size cannot be read, and the shape of a first window.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Opens at a size fitted to the monitor (or the one kept); false opens at exactly Width by Height.</summary>
    public bool FitsMonitor { get; init; } = true;

    /// <summary>Where the window keeps its size between runs; none keeps nothing.</summary>
    public SettingsStore? Settings { get; init; }
    public int MinimumWidth { get; init; } = 360;
    public int MinimumHeight { get; init; } = 640;
    public int TargetFps { get; init; } = 60;

    /// <summary>P and Esc go to the game (its pause menu) instead of pausing the window.</summary>
    public bool GameTakesPauseKey { get; init; }

    /// <summary>Where F12 writes its screenshots.</summary>
    public string ScreenshotFolder { get; init; } = "ScreenShots";
    public string ScreenshotPrefix { get; init; } = "sketchsquad_";
}
