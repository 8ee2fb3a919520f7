using SketchSquad.Game.Tests.Content;

namespace SketchSquad.Host.Tests;

public class CommandLineTests
{
    [Fact]
    public void Validate_accepts_the_shipped_scene_and_level()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["validate", ContentFiles.Shipped("scene.json"), ContentFiles.Shipped("levels/level01.json")], output, error);
        Assert.Equal("", error.ToString());
        Assert.Equal(CommandLine.Done, code);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_and_script_write_the_same_trace()
    {
        using var files = new ContentFiles();
        string script = files.Write("script.json", """{"strokes":[{"from":40,"to":70,"start":[0.3,0.85],"end":[0.7,0.85]}]}""");
        string[] traces = new string[2];
        for (int run = 0; run < 2; run++)
        {
            string trace = Path.Combine(files.Folder, $"trace{run}.jsonl");
            string dump = Path.Combine(files.Folder, $"dump{run}.json");
            var output = new StringWriter();
            var error = new StringWriter();
            int code = CommandLine.Run(["run", "--scene", ContentFiles.Shipped("scene.json"), "--level", "1", "--input", script,
                "--frames", "90", "--seed", "7", "--profile", Path.Combine(files.Folder, $"p{run}"), "--trace", trace, "--dump", $"60:{dump}"], output, error);
            Assert.Equal("", error.ToString());
            Assert.Equal(CommandLine.Done, code);
            Assert.StartsWith("ran 90 frames", output.ToString());
            Assert.True(File.Exists(Path.Combine(files.Folder, $"p{run}", RunOptions.LogFileName)), "the player's folder keeps the log");
            using (var entities = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump)))
            {
                var all = entities.RootElement.GetProperty("entities").EnumerateArray().ToList();
                Assert.Equal(all.Count, entities.RootElement.GetProperty("count").GetInt32());
                // The drawn soldiers are there, with their place on the track and their own components' values.
                var soldier = all.First(e => e.GetProperty("components").EnumerateArray().Any(c => c.GetString() == "SoldierTag")
                    && e.GetProperty("components").EnumerateArray().All(c => c.GetString() != "TemplateTag"));
                Assert.Equal(3, soldier.GetProperty("position").GetArrayLength());
                Assert.True(soldier.GetProperty("values").TryGetProperty("MovementSpeed", out var speed));
                Assert.Equal(8f, speed.GetProperty("value").GetSingle());
            }
            traces[run] = File.ReadAllText(trace);
        }
        var lines = traces[0].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(90, lines.Length);
        using (var first = System.Text.Json.JsonDocument.Parse(lines[0]))
            Assert.Equal(["frame", "state", "soldiers", "enemies", "rigZ", "level", "events"], first.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Contains("\"SpawnEvent\"", traces[0]);
        Assert.Equal(traces[0], traces[1]);
    }

    [Fact]
    public void Validate_stops_at_the_first_faulty_file()
    {
        using var files = new ContentFiles();
        string bad = files.Write("bad.json", "{ \"name\": \"Level\", \"components\": [] }");
        var output = new StringWriter();
        var error = new StringWriter();

        int code = CommandLine.Run(["validate", bad, ContentFiles.Shipped("levels/level01.json")], output, error);

        Assert.Equal(CommandLine.BadInput, code);
        Assert.Equal("", output.ToString());
        Assert.Equal($"error: {bad}: Level: components: expected a LevelEnvironment on the layout's root, found none", error.ToString().TrimEnd());
    }

    [Fact]
    public void A_scene_missing_a_reference_it_cannot_run_without_is_refused_before_the_first_frame_in_one_line_and_exit_2()
    {
        using var files = new ContentFiles();
        string shipped = File.ReadAllText(ContentFiles.Shipped("scene.json"));
        string broken = shipped.Replace("\"_levelLoader\": \"Managers/LevelLoader\"", "\"_levelLoader\": null");
        Assert.NotEqual(shipped, broken);
        string scene = files.Write("scene.json", broken);
        foreach (string level in Directory.GetFiles(Path.GetDirectoryName(ContentFiles.Shipped("levels/level01.json"))!, "*.json"))
            File.Copy(level, files.Write("levels/" + Path.GetFileName(level), ""), overwrite: true);
        var error = new StringWriter();

        int code = CommandLine.Run(["run", "--scene", scene, "--level", "1", "--frames", "5"], new StringWriter(), error);

        Assert.Equal(CommandLine.BadInput, code);
        Assert.StartsWith($"error: {scene}: Managers/LevelManager: LevelManager._levelLoader: expected a reference", error.ToString());
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData(new[] { "run" }, "error: run needs --level N|FILE")]
    [InlineData(new[] { "run", "--level", "0" }, "error: --level N counts from 1 to 1000000")]
    [InlineData(new[] { "run", "--level", "1", "--frames", "x" }, "error: --frames needs a whole number of at least 1")]
    [InlineData(new[] { "run", "--level", "1", "--dump", "12" }, "error: --dump needs FRAME:PATH")]
    [InlineData(new[] { "run", "--level", "1", "--fast" }, "error: unknown option '--fast' for run; try run --help")]
    [InlineData(new[] { "run", "--level", "1", "--screenshot", "5:a.png" }, "error: unknown option '--screenshot' for run; try run --help")]
    [InlineData(new[] { "run", "--level", "no-such-level.json" }, "error: --level 'no-such-level.json' is neither a level number nor a file")]
    [InlineData(new[] { "jump" }, "error: unknown command 'jump'; try --help")]
    [InlineData(new[] { "validate" }, "error: validate needs at least one file")]
    public void Bad_arguments_give_one_line_and_exit_2(string[] args, string message)
    {
        var error = new StringWriter();
        Assert.Equal(CommandLine.BadInput, CommandLine.Run(args, new StringWriter(), error));
        Assert.Equal(message, error.ToString().TrimEnd());
    }

    // {file} is a regular file: nothing can be made below it, and it is no folder.
    [Theory]
    [InlineData(new[] { "--frames", "60", "--dump", "100:d.json" }, "--dump 100:d.json: frame 100 comes after the last frame 60")]
    [InlineData(new[] { "--dump", "601:d.json" }, "--dump 601:d.json: frame 601 comes after the last frame 600")]
    [InlineData(new[] { "--profile", "" }, "--profile needs a path, found an empty one")]
    [InlineData(new[] { "--trace", " " }, "--trace needs a path, found an empty one")]
    [InlineData(new[] { "--profile", "{file}" }, "--profile {file}: cannot be used as the player's folder (")]
    [InlineData(new[] { "--trace", "{file}/t.jsonl" }, "--trace {file}/t.jsonl: cannot be written (")]
    [InlineData(new[] { "--trace", "{folder}" }, "--trace {folder}: cannot be written (it is a folder)")]
    [InlineData(new[] { "--dump", "5:{file}/d.json" }, "--dump {file}/d.json: cannot be written (")]
    [InlineData(new[] { "--input", "/dev/zero" }, "/dev/zero: (file): file: expected a regular file of at most 4 MB, found an empty file, or a device or pipe")]
    [InlineData(new[] { "--level", "1000001" }, "--level N counts from 1 to 1000000")]
    public void An_option_that_cannot_be_honoured_stops_the_run_before_it_starts(string[] options, string message)
    {
        using var files = new ContentFiles();
        string file = files.Write("plain.txt", "not a folder");
        string Fill(string text) => text.Replace("{file}", file).Replace("{folder}", files.Folder);
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["run", "--scene", ContentFiles.Shipped("scene.json"), "--level", "1", .. options.Select(Fill)];

        Assert.Equal(CommandLine.BadInput, CommandLine.Run(args, output, error));

        Assert.Equal("", output.ToString());
        Assert.StartsWith("error: " + Fill(message), error.ToString());
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.Equal("not a folder", File.ReadAllText(file));
        Assert.Equal(["plain.txt"], Directory.GetFileSystemEntries(files.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_window_shares_the_run_options_and_adds_screenshots()
    {
        var o = RunOptions.Parse(["--level", "3", "--seed", "-4", "--frames", "90", "--screenshot", "60:shot.png", "--dump", "30:d.json"], window: true);

        Assert.Equal((3, -4, 90), (o.LevelNumber, o.Seed, o.Frames));
        Assert.Equal([(60, "shot.png")], o.Screenshots);
        Assert.Equal([(30, "d.json")], o.Dumps);
        Assert.Null(RunOptions.Parse([], window: true).LevelNumber);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("run", "--help")]
    [InlineData("validate", "--help")]
    public void Every_command_has_help(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(CommandLine.Done, CommandLine.Run(args, output, new StringWriter()));
        Assert.StartsWith("usage: sketchsquad", output.ToString());
    }
}
