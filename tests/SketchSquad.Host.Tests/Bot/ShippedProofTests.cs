using SketchSquad.Entities;
using SketchSquad.Game;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Content;
using SketchSquad.Game.Tests.Host;

namespace SketchSquad.Host.Tests.Bot;

/// <summary>
/// Every shipped level keeps a script that wins it and one that loses it (content/levels/levelNN.win.json and
/// .lose.json, written by the bot). A change to play that breaks them is regenerated with
/// <c>sketchsquad bot --all --out content/levels</c>.
/// </summary>
public class ShippedProofTests
{
    const int MaxFrames = 6000;

    public static TheoryData<int, string> Proofs()
    {
        var data = new TheoryData<int, string>();
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(ContentFiles.Shipped("scene.json")),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        int levels = document.RootElement.GetProperty("levels").GetArrayLength();
        for (int level = 1; level <= levels; level++)
            foreach (var outcome in new[] { "win", "lose" }) data.Add(level, outcome);
        return data;
    }

    [Theory]
    [MemberData(nameof(Proofs))]
    public void Shipped_level_is_won_and_lost_by_its_scripts(int level, string outcome)
    {
        var script = InputScript.Load(ContentFiles.Shipped($"levels/level{level:00}.{outcome}.json"));
        using var profile = new TestProfile();
        var size = new System.Numerics.Vector2(540, 960);
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path, DeterministicPhysics = true, Input = new ScriptedPointer(script, size), ScreenSize = size });
        host.Context.Settings.SetInt(LevelManager.CurrentLevelKey, level - 1);
        host.LoadScene(ContentFiles.Shipped("scene.json"));
        var atCastle = host.Entities.Query().WithAll<SoldierTag, Jump>().Build();
        var game = GameManager.In(host.Context)!;
        for (int frame = 0; frame < MaxFrames && game.CurrentGameState is not (GameState.Completed or GameState.Failed); frame++) host.Step();

        string regenerate = $"level {level}: the {outcome} script ended {game.CurrentGameState} with {atCastle.Count} at the castle; " +
            "if play changed on purpose, regenerate with sketchsquad bot --all --out content/levels";
        if (outcome == "win")
        {
            Assert.True(game.CurrentGameState == GameState.Completed && atCastle.Count > 0, regenerate);
        }
        else Assert.True(game.CurrentGameState == GameState.Failed, regenerate);
    }

    [Fact]
    public void Validate_takes_the_kept_scripts_beside_the_layouts_and_names_a_faulty_one()
    {
        var files = Directory.GetFiles(Path.GetDirectoryName(ContentFiles.Shipped("levels/level01.json"))!, "*.json").Order().ToArray();
        Assert.Contains(files, f => f.EndsWith(".win.json", StringComparison.Ordinal));
        var error = new StringWriter();
        Assert.Equal(CommandLine.Done, CommandLine.Run(["validate", .. files], new StringWriter(), error));
        Assert.Equal("", error.ToString());

        using var scratch = new ContentFiles();
        string bad = scratch.Write("level01.win.json", """{ "strokes": [ { "from": 0, "to": 5, "start": [0.5, 0.8], "end": [0.5, 0.8] } ] }""");
        Assert.Equal(CommandLine.InvalidContent, CommandLine.Run(["validate", bad], new StringWriter(), error));
        Assert.Contains("level01.win.json: (script): strokes[0]: expected 1 <= from <= to", error.ToString());
    }
}
