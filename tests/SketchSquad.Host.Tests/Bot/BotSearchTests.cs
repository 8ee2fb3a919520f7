using System.Numerics;
using SketchSquad.Game;
using SketchSquad.Game.Tests.Content;
using SketchSquad.Host.Bot;

namespace SketchSquad.Host.Tests.Bot;

public class BotSearchTests
{
    // One soldier cannot pass the block of six enemies; a stroke across the draw zone brings more than enough.
    const string FixtureLevel = """
        {
          "name": "BotFixture",
          "components": [{"type": "LevelEnvironment", "_waitDelay": 1, "_castle": "Castle", "_cameraNewTransform": "FinishView"}],
          "children": [
            {"name": "Track", "position": [0, -0.5, 60], "convert": "destroy", "collider": {"shape": "Box", "size": [12, 1, 180], "belongsTo": 256, "collidesWith": "all"}, "components": [{"type": "WallTagAuthoring"}]},
            {"name": "WallLeft", "position": [-6.5, 1, 60], "convert": "destroy", "collider": {"shape": "Box", "size": [1, 2, 180], "belongsTo": 2, "collidesWith": "all"}, "components": [{"type": "WallTagAuthoring"}]},
            {"name": "WallRight", "position": [6.5, 1, 60], "convert": "destroy", "collider": {"shape": "Box", "size": [1, 2, 180], "belongsTo": 2, "collidesWith": "all"}, "components": [{"type": "WallTagAuthoring"}]},
            {"name": "Enemies", "position": [0, 1, 45], "convert": "destroy", "components": [{"type": "EnemySpawnPointController", "width": 3, "height": 2, "radius": 2}]},
            {"name": "FinishLine", "position": [0, 1.5, 110], "convert": "destroy", "collider": {"shape": "Box", "size": [12, 3, 1], "trigger": true, "belongsTo": 16, "collidesWith": 32}, "components": [{"type": "FinishLineTagAuthoring"}]},
            {"name": "FinishTrigger", "position": [0, 1.5, 122], "convert": "destroy", "collider": {"shape": "Box", "size": [12, 3, 2], "trigger": true, "belongsTo": 16, "collidesWith": 32}, "components": [{"type": "FinishTriggerTagAuthoring"}]},
            {"name": "Castle", "position": [0, 4, 130], "convert": "keep", "collider": {"shape": "Box", "size": [12, 8, 6], "belongsTo": 2, "collidesWith": "all"}, "components": [{"type": "CastleTagAuthoring"}]},
            {"name": "FinishView", "position": [0, 40, 116], "rotation": [20, 0, 0]}
          ]
        }
        """;

    [Fact]
    public void Search_is_deterministic_and_finds_the_known_winning_stroke_on_a_small_level()
    {
        using var files = new ContentFiles();
        var player = new LevelPlayer(ContentFiles.Shipped("scene.json"), 0, files.Write("fixture.json", FixtureLevel), maxFrames: 2400);
        var generator = new ScriptGenerator(player.ReadHand(), seed: 3);

        // Six scripts: the full-width stroke, the tap and four narrow strokes; two changed copies of the best.
        var one = LevelSearch.Run(() => player, generator, scripts: 6, mutants: 2, jobs: 1);
        var three = LevelSearch.Run(() => player, generator, scripts: 6, mutants: 2, jobs: 3);

        Assert.Equal(8, one.Outcomes.Count);
        Assert.Equal(one.Scripts.Select(s => ScriptFile.ToJson(s.Script)), three.Scripts.Select(s => ScriptFile.ToJson(s.Script)));
        Assert.Equal(one.Outcomes.Select(OutcomeLine.Write), three.Outcomes.Select(OutcomeLine.Write));

        var full = one.Outcomes[0];
        Assert.Equal("full width", one.Scripts[0].Name);
        Assert.True(full.Won, $"the full-width stroke ended {full.State} with {full.AtCastle} at the castle");
        Assert.True(full.FinishLineFrame > full.StartFrame && full.StartFrame > 0);
        Assert.Equal("tap", one.Scripts[1].Name);
        Assert.Equal(GameState.Failed, one.Outcomes[1].State);
        Assert.Contains(one.Outcomes[1].Deaths, d => d.Cause == DeathCause.Enemy && d.Z is > 40 and < 50);

        // The kept scripts, written and read back, play to the outcome the bot reported.
        var winner = LevelSearch.Winner(one)!;
        var loser = LevelSearch.Loser(one)!;
        string winFile = files.Write("win.json", ScriptFile.ToJson(winner.Script));
        string loseFile = files.Write("lose.json", ScriptFile.ToJson(loser.Script));
        Assert.Equal(OutcomeLine.Write(one.Outcomes[winner.Index]), OutcomeLine.Write(player.Play(InputScript.Load(winFile))));
        Assert.False(player.Play(InputScript.Load(loseFile)).Won);

        var report = LevelReport.From("fixture", one);
        Assert.Equal(one.Outcomes.Take(6).Count(o => o.Won) / 6.0, report.WinShare);
        Assert.Equal(one.Outcomes.Max(o => o.AtCastle), report.Best);
    }

    [Theory]
    // (at the castle, peak crowd) of three wins: the smallest crowd that wins with a margin, else the smallest crowd.
    [InlineData(50, 900, 2, 40, 10, 300, 2)]
    [InlineData(50, 900, 10, 40, 10, 300, 1)]
    [InlineData(2, 900, 1, 40, 4, 300, 1)]
    public void The_kept_winning_script_is_the_cheapest_win_that_wins_with_a_margin(int castle0, int peak0, int castle1, int peak1, int castle2, int peak2, int kept)
    {
        static PlayOutcome Won(int castle, int peak) => new()
        {
            State = GameState.Completed, EndFrame = 3000, AtCastle = castle, PeakCrowd = peak, StartFrame = 40, FinishLineFrame = 2600, Deaths = [],
        };
        var lost = new PlayOutcome { State = GameState.Failed, EndFrame = 900, AtCastle = 0, PeakCrowd = 1, StartFrame = 40, FinishLineFrame = 0, Deaths = [] };
        BotScript Script(int index) => new(index, ScriptKind.FirstStroke, new InputScript([]), "s" + index);
        var result = new LevelSearch.Result([Script(0), Script(1), Script(2), Script(3)],
            [Won(castle0, peak0), Won(castle1, peak1), Won(castle2, peak2), lost], 4, TimeSpan.Zero);

        Assert.Equal(kept, LevelSearch.Winner(result)!.Index);
        Assert.Null(LevelSearch.Winner(result with { Outcomes = [lost, lost, lost, lost] }));
    }

    [Fact]
    public void The_kept_losing_script_is_one_that_fails_the_level_not_one_that_never_starts_it()
    {
        static PlayOutcome Ended(GameState state, int peak) => new()
        {
            State = state, EndFrame = 600, AtCastle = 0, PeakCrowd = peak, StartFrame = state == GameState.Waiting ? 0 : 40,
            FinishLineFrame = 0, Deaths = [],
        };
        BotScript Script(int index) => new(index, ScriptKind.FirstStroke, new InputScript([]), "s" + index);
        var result = new LevelSearch.Result([Script(0), Script(1), Script(2)],
            [Ended(GameState.Waiting, 0), Ended(GameState.Failed, 5), Ended(GameState.Failed, 3)], 3, TimeSpan.Zero);

        Assert.Equal(2, LevelSearch.Loser(result)!.Index);
        Assert.Null(LevelSearch.Loser(result with { Outcomes = [Ended(GameState.Waiting, 0), Ended(GameState.Waiting, 0), Ended(GameState.Waiting, 0)] }));
    }

    [Fact]
    public void Scripts_repeat_for_a_seed_and_stay_within_the_hand()
    {
        var hand = HandLimits.InZone(16, 634, 508, 298, 540, 960);
        var a = new ScriptGenerator(hand, seed: 11).Sample(120);
        var b = new ScriptGenerator(hand, seed: 11).Sample(120);
        var other = new ScriptGenerator(hand, seed: 12).Sample(120);
        var generator = new ScriptGenerator(hand, seed: 11);
        var mutants = Enumerable.Range(0, 40).Select(j => generator.Mutate(a[60 + j].Script, j)).ToList();

        Assert.Equal(a.Select(s => ScriptFile.ToJson(s.Script)), b.Select(s => ScriptFile.ToJson(s.Script)));
        // The grid is fixed; the random players follow the seed.
        Assert.Equal(a.Take(52).Select(s => ScriptFile.ToJson(s.Script)), other.Take(52).Select(s => ScriptFile.ToJson(s.Script)));
        Assert.NotEqual(a.Skip(52).Select(s => ScriptFile.ToJson(s.Script)), other.Skip(52).Select(s => ScriptFile.ToJson(s.Script)));
        Assert.Contains(a, s => s.Kind == ScriptKind.Redraw && s.Script.Strokes.Count >= 3);

        foreach (var script in a.Select(s => s.Script).Concat(mutants))
        {
            Assert.NotEmpty(script.Strokes);
            Assert.True(script.Strokes[0].From >= hand.FirstFrame);
            for (int i = 0; i < script.Strokes.Count; i++)
            {
                var s = script.Strokes[i];
                foreach (var p in new[] { s.Start, s.End })
                    Assert.True(p.X >= hand.Left && p.X <= hand.Right && p.Y >= hand.Top && p.Y <= hand.Bottom, $"{p} lies outside the draw zone");
                int frames = s.To - s.From + 1;
                Assert.True(Vector2.Distance(s.Start, s.End) <= hand.MaxSpeed * frames + 1e-6f, $"a stroke of {frames} frames is faster than a hand");
                Assert.True(frames <= hand.MaxStrokeFrames);
                if (i > 0) Assert.True(s.From - script.Strokes[i - 1].To > hand.MinGapFrames, "a stroke follows the last without a lift");
            }
            // Written and read back, a script is the same script.
            var json = ScriptFile.ToJson(script);
            using var document = System.Text.Json.JsonDocument.Parse(json);
            Assert.Equal(script.Strokes, InputScript.Parse("x", document.RootElement).Strokes);
        }
    }

    [Fact]
    public void Bot_command_reports_a_level_and_writes_its_scripts()
    {
        using var files = new ContentFiles();
        string level = files.Write("fixture.json", FixtureLevel);
        string outDir = Path.Combine(files.Folder, "out");
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["bot", "--scene", ContentFiles.Shipped("scene.json"), "--level", level, "--scripts", "2", "--search", "0",
            "--jobs", "2", "--frames", "2400", "--out", outDir, "--outcomes", Path.Combine(files.Folder, "games.jsonl")], output, error);

        Assert.True(code == CommandLine.Done, error.ToString());
        Assert.Contains("wins        50% (1/2)", output.ToString());
        // Two scripts: the full-width stroke wins, the tap loses.
        var win = InputScript.Load(Path.Combine(outDir, "fixture.win.json")).Strokes.Single();
        var lose = InputScript.Load(Path.Combine(outDir, "fixture.lose.json")).Strokes.Single();
        Assert.True(win.End.X - win.Start.X > 0.8f);
        Assert.Equal(lose.From, lose.To);
        // Every game, one line each, in script order.
        var games = File.ReadAllLines(Path.Combine(files.Folder, "games.jsonl")).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([(0, "FirstStroke", true), (1, "FirstStroke", false)],
            games.Select(g => (g.GetProperty("script").GetInt32(), g.GetProperty("kind").GetString(), g.GetProperty("won").GetBoolean())));
        Assert.True(games[0].GetProperty("castle").GetInt32() > 0);
    }

    [Fact]
    public void A_range_of_levels_is_measured_level_by_level_and_tabled()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["bot", "--scene", ContentFiles.Shipped("scene.json"), "--level", "2-3", "--scripts", "1", "--search", "0",
            "--jobs", "1", "--frames", "30"], output, error);

        Assert.True(code == CommandLine.Done, error.ToString());
        var rows = output.ToString().Split('\n').Where(line => line.StartsWith("| level ", StringComparison.Ordinal) && char.IsDigit(line[8])).ToList();
        Assert.Equal(["| level 2 ", "| level 3 "], rows.Select(r => r[..10]));
    }

    [Theory]
    [InlineData("bot", "needs either --level N|FILE or --all")]
    [InlineData("bot --all --level 1", "needs either --level N|FILE or --all")]
    [InlineData("bot --level 1 --scripts 0", "--scripts needs a whole number of at least 1")]
    [InlineData("bot --level 1 --bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("bot --level nowhere.json", "neither a level number, a range A-B nor a file")]
    [InlineData("bot --level 9-5", "the range runs from the lower level to the higher")]
    [InlineData("bot --level 24-26", "the scene has 25 levels")]
    public void Bot_command_refuses_bad_options(string args, string message)
    {
        var error = new StringWriter();
        Assert.Equal(CommandLine.BadUsage, CommandLine.Run(args.Split(' '), new StringWriter(), error));
        Assert.Contains(message, error.ToString());
    }
}
