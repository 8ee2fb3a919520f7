using System.Diagnostics;

namespace SketchSquad.Desktop.Tests;

public class PublishedGameTests
{
#if DEBUG
    const string Configuration = "Debug";
#else
    const string Configuration = "Release";
#endif

    [Fact]
    public void A_published_game_plays_a_level_from_any_working_folder_with_the_content_beside_it()
    {
        using var folder = new TestProfile();
        string game = Path.Combine(folder.Path, "game"), elsewhere = Path.Combine(folder.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string project = Path.Combine(RepositoryRoot(), "src", "SketchSquad.Desktop");
        var (published, publishOutput) = Dotnet(elsewhere, "publish", project, "-c", Configuration, "--no-build", "-o", game);
        Assert.True(published == 0, publishOutput);
        Assert.True(File.Exists(Path.Combine(game, "content", "scene.json")), "the content is published beside the executable");

        string trace = Path.Combine(folder.Path, "trace.jsonl");
        string profile = Path.Combine(folder.Path, "player");
        var (code, output) = Dotnet(elsewhere, Path.Combine(game, "sketchsquad.dll"), "run", "--level", "2", "--frames", "40", "--trace", trace, "--profile", profile);

        Assert.True(code == 0, output);
        Assert.Contains($"content {Path.Combine(game, "content", "scene.json")}", File.ReadAllText(Path.Combine(profile, "sketchsquad.log")));
        Assert.Equal(40, File.ReadAllLines(trace).Length);
        Assert.Equal(0, Dotnet(elsewhere, Path.Combine(game, "sketchsquad.dll"), "validate", Path.Combine(game, "content", "scene.json")).Code);
    }

    static (int Code, string Output) Dotnet(string workingFolder, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SketchSquad.sln"))) return dir.FullName;
        throw new InvalidOperationException("no SketchSquad.sln above " + AppContext.BaseDirectory);
    }
}
