namespace SketchSquad.Desktop.Play;

/// <summary>Finds the shipped scene file: next to the executable, or in a folder above the working folder (a checkout).</summary>
public static class ContentLocator
{
    public const string SceneRelativePath = "content/scene.json";

    /// <summary>The scene file's full path, or null when neither place has one.</summary>
    public static string? FindScene(string executableFolder, string workingFolder, Func<string, bool> exists)
    {
        var beside = Path.GetFullPath(Path.Combine(executableFolder, SceneRelativePath));
        if (exists(beside)) return beside;
        for (var folder = Path.GetFullPath(workingFolder); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            var candidate = Path.Combine(folder, SceneRelativePath);
            if (exists(candidate)) return candidate;
        }
        return null;
    }

    public static string? FindScene() => FindScene(AppContext.BaseDirectory, Directory.GetCurrentDirectory(), File.Exists);
}
