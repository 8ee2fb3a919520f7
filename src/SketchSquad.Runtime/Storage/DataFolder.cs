namespace SketchSquad.Runtime.Storage;

/// <summary>Where the player's files live: settings, log, analytics queues, screenshots.</summary>
public static class DataFolder
{
    public const string AppFolderName = "sketch-squad";

    /// <summary>The folder's name where the system's convention is a readable one.</summary>
    public const string AppDisplayName = "Sketch Squad";

    /// <summary>
    /// The profile folder when one is given, else the system's folder for an application's own data: on Linux
    /// $XDG_DATA_HOME/sketch-squad, else ~/.local/share/sketch-squad; on Windows %LOCALAPPDATA%\Sketch Squad; on
    /// macOS ~/Library/Application Support/Sketch Squad. The folder is created when missing.
    /// </summary>
    public static string Resolve(string? profile = null)
    {
        var path = !string.IsNullOrWhiteSpace(profile)
            ? Path.GetFullPath(profile)
            : Default(OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "unix",
                Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The player's folder on a system, from its environment and its special folders.</summary>
    internal static string Default(string system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> special)
    {
        if (system is "windows" or "macos")
        {
            // The runtime maps this to AppData\Local and to Library/Application Support, each system's place
            // for data that stays on the machine.
            var local = special(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local)) return Path.Combine(local, AppDisplayName);
        }
        var xdg = environment("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid by its own rules and would scatter files under the working folder.
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(special(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, AppFolderName);
    }
}
