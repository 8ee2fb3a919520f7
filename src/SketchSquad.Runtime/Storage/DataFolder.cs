namespace SketchSquad.Runtime.Storage;

/// <summary>Where the player's files live: settings, log, analytics queues, screenshots.</summary>
public static class DataFolder
{
    public const string AppFolderName = "sketch-squad";

    /// <summary>
    /// The profile folder when one is given, else $XDG_DATA_HOME/sketch-squad, else ~/.local/share/sketch-squad.
    /// The folder is created when missing.
    /// </summary>
    public static string Resolve(string? profile = null)
    {
        string path;
        if (!string.IsNullOrWhiteSpace(profile))
        {
            path = Path.GetFullPath(profile);
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is invalid by its own rules and would scatter files under the working folder.
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            path = Path.Combine(root, AppFolderName);
        }
        Directory.CreateDirectory(path);
        return path;
    }
}
