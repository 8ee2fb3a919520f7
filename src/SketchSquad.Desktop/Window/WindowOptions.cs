namespace SketchSquad.Desktop.Window;

public sealed record WindowOptions
{
    public string Title { get; init; } = "Sketch Squad";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int MinimumWidth { get; init; } = 360;
    public int MinimumHeight { get; init; } = 640;
    public int TargetFps { get; init; } = 60;

    /// <summary>P and Esc go to the game (its pause menu) instead of pausing the window.</summary>
    public bool GameTakesPauseKey { get; init; }

    /// <summary>Where F12 writes its screenshots.</summary>
    public string ScreenshotFolder { get; init; } = "ScreenShots";
    public string ScreenshotPrefix { get; init; } = "sketchsquad_";
}
