namespace SketchSquad.Game.Tests.Content;

/// <summary>A temporary folder of content files for one test, removed afterwards.</summary>
public sealed class ContentFiles : IDisposable
{
    public ContentFiles() => Directory.CreateDirectory(Folder);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "sketchsquad-content-" + Guid.NewGuid().ToString("N"));

    public string Write(string name, string json)
    {
        string path = Path.Combine(Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>The repository's content folder, found upwards from the test's folder.</summary>
    public static string Shipped(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("no content/" + relative + " above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
