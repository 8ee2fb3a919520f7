namespace SketchSquad.Bench.Shared;

/// <summary>Finds the repository's files from wherever the benchmark was built.</summary>
public static class BenchFiles
{
    /// <summary>A file of the shipped content/ folder, searched upwards from the executable.</summary>
    public static string Content(string file) => Above(Path.Combine("content", file));

    /// <summary>A benchmark fixture copied beside the executable (Crowd/levels/...).</summary>
    public static string Fixture(string relative)
    {
        string path = Path.Combine(AppContext.BaseDirectory, relative);
        return File.Exists(path) ? path : throw new FileNotFoundException($"benchmark fixture {relative} not found beside {AppContext.BaseDirectory}");
    }

    static string Above(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{relative} not found above {AppContext.BaseDirectory}");
    }
}
