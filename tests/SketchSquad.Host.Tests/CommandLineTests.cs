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
            using var log = Runtime.Diagnostics.Log.Record();
            int code = CommandLine.Run(["run", "--scene", ContentFiles.Shipped("scene.json"), "--level", "1", "--input", script,
                "--frames", "90", "--seed", "7", "--profile", Path.Combine(files.Folder, $"p{run}"), "--trace", trace, "--dump", $"60:{dump}"], output, error);
            Assert.Equal("", error.ToString());
            Assert.Equal(CommandLine.Done, code);
            Assert.StartsWith("ran 90 frames", output.ToString());
            Assert.True(File.Exists(Path.Combine(files.Folder, $"p{run}", RunOptions.LogFileName)), "the player's folder keeps the log");
            // The player's log says what ran, from what content, in which folder, and which level started. The
            // lines are read as written: the process has one log file, and tests beside this one open theirs.
            var logged = log.Entries.Select(e => e.Message).ToList();
            Assert.Contains($"sketchsquad {RunOptions.Version} started: content {ContentFiles.Shipped("scene.json")}, player's folder {Path.Combine(files.Folder, $"p{run}")}", logged);
            Assert.Contains("level 1 started, on level 1's layout of 25", logged);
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
    public void Validate_reports_every_fault_of_every_file_and_exits_3()
    {
        using var files = new ContentFiles();
        string noRoot = files.Write("bad.json", "{ \"name\": \"Level\", \"components\": [] }");
        string twoFaults = files.Write("two.json", """
            { "name": "Level", "components": [ { "type": "LevelEnvironment", "nosuch": 1 } ],
              "children": [ { "name": "A", "position": [1, 2] }, { "name": "B", "components": [ { "type": "Nothing" } ] } ] }
            """);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = CommandLine.Run(["validate", noRoot, ContentFiles.Shipped("levels/level01.json"), twoFaults], output, error);

        Assert.Equal(CommandLine.InvalidContent, code);
        Assert.Equal($"{ContentFiles.Shipped("levels/level01.json")}: valid", output.ToString().TrimEnd());
        Assert.Equal([
            $"sketchsquad: {noRoot}: Level: components: expected a LevelEnvironment on the layout's root, found none",
            $"sketchsquad: {twoFaults}: Level/A: position: expected [x, y, z], found [1, 2]",
            $"sketchsquad: {twoFaults}: Level/B: components[0].type: expected a known component type, found 'Nothing'",
            $"sketchsquad: {twoFaults}: Level: LevelEnvironment.nosuch: expected a field of LevelEnvironment, found none of that name",
            $"sketchsquad: {twoFaults}: Level: LevelEnvironment._castle: expected a reference (a path, #id, or null to leave it empty), found none",
            $"sketchsquad: {twoFaults}: Level: LevelEnvironment._cameraNewTransform: expected a reference (a path, #id, or null to leave it empty), found none",
        ], error.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void Validate_warns_of_a_rule_of_thumb_and_still_passes_the_file()
    {
        using var files = new ContentFiles();
        string shipped = File.ReadAllText(ContentFiles.Shipped("levels/level01.json"));
        string gate = """
            { "name": "WideGate", "position": [5, 1.5, 60], "convert": "keep",
              "collider": { "shape": "Box", "size": [3, 3, 0.6], "trigger": true, "belongsTo": 4, "collidesWith": 32 },
              "components": [ { "type": "MultiplierController", "isDivider": false, "_factor": 5 } ] },
            """;
        int children = shipped.IndexOf("\"children\": [", StringComparison.Ordinal) + "\"children\": [".Length;
        string level = files.Write("level.json", shipped.Insert(children, gate));
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(CommandLine.Done, CommandLine.Run(["validate", level], output, error));

        Assert.Equal("", error.ToString());
        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.StartsWith($"warning: {level}: Level01/WideGate: position: ", lines[0]);
        Assert.Equal($"{level}: valid", lines[^1]);
    }

    [Fact]
    public void A_scene_missing_a_reference_it_cannot_run_without_is_refused_before_the_first_frame_in_one_line_and_exit_3()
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

        Assert.Equal(CommandLine.InvalidContent, code);
        Assert.StartsWith($"sketchsquad: {scene}: Managers/LevelManager: LevelManager._levelLoader: expected a reference", error.ToString());
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    // Every error is one line: the program's name, then the option or file and what is wrong with it.
    [Theory]
    [InlineData(new[] { "run" }, 2, "sketchsquad: run needs --level N|FILE")]
    [InlineData(new[] { "run", "--level", "0" }, 2, "sketchsquad: --level '0': a level number counts from 1 to 1000000")]
    [InlineData(new[] { "run", "--level", "1000001" }, 2, "sketchsquad: --level '1000001': a level number counts from 1 to 1000000")]
    [InlineData(new[] { "run", "--level", "1", "--level", "2" }, 2, "sketchsquad: --level is given 2 times; give it once; try run --help")]
    [InlineData(new[] { "run", "--level", "1", "--frames", "x" }, 2, "sketchsquad: --frames 'x': needs a whole number of at least 1; try run --help")]
    [InlineData(new[] { "run", "--level", "1", "--frames" }, 2, "sketchsquad: Required argument missing for option: '--frames'; try run --help")]
    [InlineData(new[] { "run", "--level", "1", "--seed", "many" }, 2, "sketchsquad: --seed 'many': needs an integer; try run --help")]
    [InlineData(new[] { "run", "--level", "1", "--dump", "12" }, 2, "sketchsquad: --dump 12: needs FRAME:PATH, for example 100:shot.png; try run --help")]
    [InlineData(new[] { "run", "--level", "1", "--fast" }, 2, "sketchsquad: Unrecognized command or argument '--fast'; try run --help")]
    [InlineData(new[] { "run", "--level", "1", "--screenshot", "5:a.png" }, 2, "sketchsquad: Unrecognized command or argument '--screenshot'; try run --help")]
    [InlineData(new[] { "run", "--level", "no-such-level.json" }, 2, "sketchsquad: --level 'no-such-level.json': neither a level number nor a file")]
    [InlineData(new[] { "jump" }, 2, "sketchsquad: Unrecognized command or argument 'jump'; try --help")]
    [InlineData(new[] { "validate" }, 2, "sketchsquad: Required argument 'FILE' missing for command: 'validate'; try validate --help")]
    [InlineData(new string[0], 2, "sketchsquad: a command is needed: run, validate, schema or bot; try --help")]
    [InlineData(new[] { "run", "--level", "1", "--input", "/dev/zero" }, 3, "sketchsquad: /dev/zero: (file): file: expected a regular file of at most 4 MB, found an empty file, or a device or pipe")]
    [InlineData(new[] { "validate", "no-such-file.json" }, 3, "sketchsquad: no-such-file.json: (file): file: expected a regular file of at most 4 MB, found no file")]
    [InlineData(new[] { "schema", "--output", "/proc/no/such/schema.json" }, 2, "sketchsquad: --output /proc/no/such/schema.json: cannot be written (")]
    public void Bad_arguments_give_one_line_and_their_exit_code(string[] args, int exit, string message)
    {
        var error = new StringWriter();
        Assert.Equal(exit, CommandLine.Run(args, new StringWriter(), error));
        Assert.StartsWith(message, error.ToString());
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void The_players_log_tells_a_level_start_and_win_and_the_console_stays_for_the_summary()
    {
        using var files = new ContentFiles();
        string script = files.Write("script.json", """{"strokes":[{"from":40,"to":400,"start":[0.3,0.85],"end":[0.7,0.85]}]}""");
        using var log = SketchSquad.Runtime.Diagnostics.Log.Record();
        var output = new StringWriter();

        Assert.Equal(CommandLine.Done, CommandLine.Run(["run", "--scene", ContentFiles.Shipped("scene.json"), "--level", "1", "--input", script,
            "--frames", "3600", "--profile", Path.Combine(files.Folder, "p")], output, new StringWriter()));

        Assert.Equal("ran 3600 frames: level 1, state Completed, 20 soldiers", output.ToString().TrimEnd());
        var logged = log.Entries.Select(e => e.Message).ToList();
        Assert.Contains("level 1 started, on level 1's layout of 25", logged);
        Assert.True(logged.IndexOf("level 1 started, on level 1's layout of 25") < logged.IndexOf("level 1 won"), string.Join("\n", logged));
        Assert.DoesNotContain("level 1 failed", logged);
    }

    [Fact]
    public void A_level_past_the_designed_ones_says_which_it_plays()
    {
        using var files = new ContentFiles();
        using var log = SketchSquad.Runtime.Diagnostics.Log.Record();
        var output = new StringWriter();

        Assert.Equal(CommandLine.Done, CommandLine.Run(["run", "--scene", ContentFiles.Shipped("scene.json"), "--level", "30", "--frames", "2", "--seed", "3"], output, new StringWriter()));

        var note = Assert.Single(log.Entries, e => e.Message.StartsWith("--level 30:", StringComparison.Ordinal));
        Assert.StartsWith("--level 30: the game has 25 designed levels; past them it plays one drawn from levels 1 to 25", note.Message);
    }

    // {file} is a regular file: nothing can be made below it, and it is no folder.
    [Theory]
    [InlineData(new[] { "--frames", "60", "--dump", "100:d.json" }, "--dump 100:d.json: frame 100 comes after the last frame 60")]
    [InlineData(new[] { "--dump", "601:d.json" }, "--dump 601:d.json: frame 601 comes after the last frame 600")]
    [InlineData(new[] { "--profile", "" }, "--profile '': needs a path, found an empty one")]
    [InlineData(new[] { "--trace", " " }, "--trace ' ': needs a path, found an empty one")]
    [InlineData(new[] { "--profile", "{file}" }, "--profile {file}: cannot be used as the player's folder (")]
    [InlineData(new[] { "--trace", "{file}/t.jsonl" }, "--trace {file}/t.jsonl: cannot be written (")]
    [InlineData(new[] { "--trace", "{folder}" }, "--trace {folder}: cannot be written (it is a folder)")]
    [InlineData(new[] { "--dump", "5:{file}/d.json" }, "--dump {file}/d.json: cannot be written (")]
    public void An_option_that_cannot_be_honoured_stops_the_run_before_it_starts(string[] options, string message)
    {
        using var files = new ContentFiles();
        string file = files.Write("plain.txt", "not a folder");
        string Fill(string text) => text.Replace("{file}", file).Replace("{folder}", files.Folder);
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["run", "--scene", ContentFiles.Shipped("scene.json"), "--level", "1", .. options.Select(Fill)];

        Assert.Equal(CommandLine.BadUsage, CommandLine.Run(args, output, error));

        Assert.Equal("", output.ToString());
        Assert.StartsWith("sketchsquad: " + Fill(message), error.ToString());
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
    [InlineData("-h")]
    [InlineData("run", "--help")]
    [InlineData("run", "-h")]
    [InlineData("validate", "-h")]
    [InlineData("schema", "--help")]
    public void Every_command_has_help(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(CommandLine.Done, CommandLine.Run(args, output, new StringWriter()));
        Assert.Contains("Usage:", output.ToString());
        Assert.Contains("-h, --help", output.ToString());
    }

    [Fact]
    public void Every_option_of_run_is_explained_in_its_help()
    {
        var output = new StringWriter();
        CommandLine.Run(["run", "--help"], output, new StringWriter());
        foreach (var option in new[] { "--level", "--input", "--frames", "--seed", "--profile", "--trace", "--scene", "--dump" })
            Assert.Matches($@"(?m)^\s+{option} <[A-Z:|]+>\s+\S", output.ToString());
    }

    [Fact]
    public void Version_is_told()
    {
        var output = new StringWriter();
        Assert.Equal(CommandLine.Done, CommandLine.Run(["--version"], output, new StringWriter()));
        Assert.Equal(RunOptions.Version, output.ToString().TrimEnd());
        Assert.Matches(@"^\d+\.\d+\.\d+", RunOptions.Version);
    }
}
