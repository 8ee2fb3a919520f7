namespace SketchSquad.Desktop.Window;

/// <summary>
/// The size a window opens at: the size the player left it at, else a portrait window of most of the monitor's
/// height; never larger than the monitor nor smaller than the least the game is usable at.
/// </summary>
static class WindowPlacement
{
    /// <summary>Percentage of the monitor's height a first window takes: room stays for the desktop's panels.</summary>
    public const int MonitorPercent = 90;

    /// <param name="monitorWidth">The monitor's size; 0 when it could not be read, and the fallback size is used.</param>
    /// <param name="savedWidth">The size kept from the last run; 0 when none was kept.</param>
    public static (int Width, int Height) OpeningSize(int monitorWidth, int monitorHeight, int savedWidth, int savedHeight,
        WindowOptions options)
    {
        var (minWidth, minHeight) = MinimumSize(monitorWidth, monitorHeight, options);
        int width, height;
        if (savedWidth > 0 && savedHeight > 0) (width, height) = (savedWidth, savedHeight);
        else if (monitorWidth <= 0 || monitorHeight <= 0) (width, height) = (options.Width, options.Height);
        else
        {
            // The fallback size's shape, as tall as the share allows and as wide as the monitor allows.
            var shape = options.Width / (float)options.Height;
            height = monitorHeight * MonitorPercent / 100;
            width = (int)MathF.Round(height * shape);
            if (width > monitorWidth * MonitorPercent / 100)
            {
                width = monitorWidth * MonitorPercent / 100;
                height = (int)MathF.Round(width / shape);
            }
        }
        if (monitorWidth > 0 && monitorHeight > 0) (width, height) = (Math.Min(width, monitorWidth), Math.Min(height, monitorHeight));
        return (Math.Max(width, minWidth), Math.Max(height, minHeight));
    }

    /// <summary>The least size the window may be made, cut to the monitor so that a small screen still holds it.</summary>
    public static (int Width, int Height) MinimumSize(int monitorWidth, int monitorHeight, WindowOptions options) =>
        (monitorWidth > 0 ? Math.Min(options.MinimumWidth, monitorWidth) : options.MinimumWidth,
         monitorHeight > 0 ? Math.Min(options.MinimumHeight, monitorHeight) : options.MinimumHeight);
}
