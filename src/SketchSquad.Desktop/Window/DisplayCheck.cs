namespace SketchSquad.Desktop.Window;

/// <summary>Tells, before a window is opened, whether there is a display to open it on.</summary>
static class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise a one-line reason for the user.</summary>
    public static string? Problem(bool isLinux, Func<string, string?> environment)
    {
        if (!isLinux) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "sketchsquad: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run it on a desktop or under xvfb-run";
    }

    public static string? Problem() => Problem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);
}
