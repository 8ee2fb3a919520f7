using System.Text.Json.Nodes;
using SketchSquad.Entities;
using SketchSquad.Game.Analytics;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Game.Tests.Content;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.UI;
using Xunit;

namespace SketchSquad.Game.Tests.Game;

/// <summary>
/// The shipped scene as players get it: every manager in play, a squad that cannot outgrow its limit, and levels
/// that leave nothing behind. Whole levels run alone, like the other played levels.
/// </summary>
[Collection(nameof(LevelWinLoseTests))]
public class ShippedSceneTests
{
    static void Hold(ShippedGame game, float x, int until)
    {
        while (game.Frame < until)
        {
            game.Pointer.Press(ShippedGame.At(x + 0.1f * MathF.Sin(game.Frame * 0.1f), 0.85f));
            game.Host.Step();
        }
        game.Pointer.Release();
    }

    [Fact]
    public void A_won_level_writes_both_services_and_the_first_run_date_and_the_castle_shakes_the_view_hard()
    {
        using var game = new ShippedGame(seed: 5);
        var view = game.Host.Scene.Find("CameraRig/Camera/View")!.Get<ShakeableTransform>()!;
        float traumaAtCastle = -1;
        game.Host.Step();
        Hold(game, 0.55f, until: 400);
        game.StepUntil(() =>
        {
            if (traumaAtCastle < 0 && game.Events.Any(e => e.Name == LevelEnvironment.SoldiersAtCastleEvent && e.Frame == game.Frame))
                traumaAtCastle = view.Enabled ? view.trauma : 0;
            return game.CountOf(nameof(LevelManager.LevelUpEvent)) > 0;
        }, limit: 4000, "the win");
        game.Host.Step(90); // the delayed progression end and level-up

        Assert.Equal(1f, traumaAtCastle);
        var devToDev = File.ReadAllText(Path.Combine(game.Profile.Path, DevToDevClient.FileName));
        foreach (var call in new[] { "\"start_progression\",\"location\":\"Level_0\"", "\"end_progression\",\"location\":\"Level_0\"",
                     "\"level_up\",\"level\":1", "\"name\":\"Level_0_Complete\"", "\"user_property\",\"key\":\"Level_0\"" })
            Assert.Contains(call, devToDev);
        var gameAnalytics = File.ReadAllText(Path.Combine(game.Profile.Path, GameAnalyticsClient.FileName));
        Assert.Contains("Level_0", gameAnalytics);
        Assert.Contains("omplete", gameAnalytics);
        Assert.NotEqual("", game.Host.Context.Settings.GetText(RetentionAnalytics.FirstRunDateKey, ""));
    }

    [Theory]
    [InlineData("FenceHitEvent", 0.3f)]
    [InlineData("ObstacleHitEvent", 0.3f)]
    [InlineData("FightEvent", 0.6f)]
    [InlineData("SoldiersAtCastleEvent", 1f)]
    [InlineData("SpawnEvent", 0f)]
    public void The_scene_binds_each_hard_moment_to_its_shake(string gameEvent, float trauma)
    {
        using var game = new ShippedGame();
        game.Host.Step(2);
        var view = game.Host.Scene.Find("CameraRig/Camera/View")!.Get<ShakeableTransform>()!;

        game.Host.Context.Events.Record(gameEvent);

        Assert.Equal(trauma, view.trauma);
        Assert.Equal(trauma > 0, view.Enabled);
    }

    /// <summary>The shipped scene with a small soldier limit, so a full squad is quick to reach.</summary>
    static ShippedGame LimitedGame(ContentFiles files, int limit, string layout)
    {
        string scene = File.ReadAllText(ContentFiles.Shipped("scene.json")).Replace("\"_jumpImpulse\": 8", $"\"_jumpImpulse\": 8, \"_soldierLimit\": {limit}");
        return new ShippedGame(sceneFile: files.Write("scene.json", scene), levelFiles: [files.Write("level.json", layout)]);
    }

    /// <summary>Level 1 without its hazards, with the given gates added and its finish line and trigger moved.</summary>
    internal static string Layout(float finishZ = 380, params string[] gates)
    {
        var root = JsonNode.Parse(File.ReadAllText(ContentFiles.Shipped("levels/classic/level01.json")))!.AsObject();
        var children = root["children"]!.AsArray();
        foreach (var child in children.ToList())
        {
            string name = child!["name"]!.GetValue<string>();
            if (name.StartsWith("Obstacle", StringComparison.Ordinal) || name.StartsWith("Fence", StringComparison.Ordinal)) children.Remove(child);
            if (name == "FinishLine") child["position"] = new JsonArray(0, 1.5, finishZ);
            if (name == "FinishTrigger") child["position"] = new JsonArray(0, 1.5, finishZ + 16);
        }
        foreach (var gate in gates) children.Add(JsonNode.Parse(gate));
        return root.ToJsonString();
    }

    internal static string Gate(string name, float x, float z, int factor, float width = 11) =>
        $$"""{ "name": "{{name}}", "position": [{{x}}, 1.5, {{z}}], "convert": "keep", "collider": { "shape": "Box", "size": [{{width}}, 3, 0.6], "trigger": true, "belongsTo": 4, "collidesWith": 32 }, "components": [ { "type": "MultiplierController", "_factor": {{factor}} } ] }""";

    [Fact]
    public void A_x10_gate_fills_the_squad_to_its_limit_and_no_further_and_the_label_says_so()
    {
        const int limit = 300;
        using var files = new ContentFiles();
        using var game = LimitedGame(files, limit, Layout(gates: [Gate("Gate1", 0, 40, 10), Gate("Gate2", 0, 90, 10)]));
        int most = 0;
        game.Host.Step();
        while (game.Frame < 900)
        {
            if (game.Frame < 200) game.Pointer.Press(ShippedGame.At(0.5f + 0.2f * MathF.Sin(game.Frame * 0.2f), 0.85f));
            else game.Pointer.Release();
            game.Host.Step();
            most = Math.Max(most, game.Soldiers);
            Assert.True(game.Soldiers <= limit, $"{game.Soldiers} soldiers at frame {game.Frame}");
        }

        Assert.Equal(limit, most);
        if (game.Soldiers == limit) Assert.Equal($"{limit}{UIController.FullSquadMark}", game.UI.SoldierCountText!.Text);
    }

    [Fact]
    public void Two_gates_a_soldier_stands_in_at_once_grow_the_squad_only_to_its_limit()
    {
        // No file may hold such gates; here one is moved onto the other after loading.
        const int limit = 400;
        using var files = new ContentFiles();
        using var game = LimitedGame(files, limit, Layout(gates: [Gate("GateA", 0, 40, 2), Gate("GateB", 0, 60, 2)]));
        game.Host.Step(3);
        var gates = new List<Entity>();
        game.Entities.Query().WithAll<MultiplierComponent>().Build().CopyEntitiesTo(gates);
        var first = game.Entities.GetComponent<Position>(gates[0]).Value;
        game.Entities.SetComponent(gates[1], new Position(first));

        int most = 0;
        while (game.Frame < 700)
        {
            if (game.Frame < 120) game.Pointer.Press(ShippedGame.At(0.5f, 0.85f));
            else game.Pointer.Release();
            game.Host.Step();
            most = Math.Max(most, game.Soldiers);
            Assert.True(game.Soldiers <= limit, $"{game.Soldiers} soldiers at frame {game.Frame}");
        }
        Assert.Equal(limit, most);
    }

    [Fact]
    public void A_hundred_won_levels_each_leave_the_same_entities_and_bodies_behind()
    {
        using var files = new ContentFiles();
        // A short level: the finish line just ahead, the castle trigger right behind it, no wait there.
        string layout = Layout(finishZ: 30).Replace("\"_waitDelay\":3", "\"_waitDelay\":0");
        using var game = new ShippedGame(sceneFile: ContentFiles.Shipped("scene.json"), levelFiles: [files.Write("level.json", layout)]);
        game.Host.Step(5);
        int entities = game.Entities.EntityCount, bodies = game.Host.Physics.BodyCount;
        for (int load = 1; load <= 100; load++)
        {
            int won = game.CountOf(nameof(LevelManager.LevelUpEvent));
            game.StepUntil(() =>
            {
                game.Pointer.Press(ShippedGame.At(0.5f, 0.85f));
                return game.CountOf(nameof(LevelManager.LevelUpEvent)) > won;
            }, limit: 900, $"the win of level {load}");
            Assert.True(game.CountOf(nameof(SoldierHitFinishLineSystem.HitFinishLineEvent)) >= load, "the finish line was crossed");
            game.Pointer.Release();
            // Inside a frame, as the next-level button does it.
            void Next(Runtime.Timing.GameTime _)
            {
                game.Host.Loop.FrameStarted -= Next;
                game.UI.OnNextLevelBtnClick();
            }
            game.Host.Loop.FrameStarted += Next;
            game.Host.Step(5);
            Assert.True(entities == game.Entities.EntityCount && bodies == game.Host.Physics.BodyCount,
                $"level {load}: {game.Entities.EntityCount} entities, {game.Host.Physics.BodyCount} bodies; {entities} and {bodies} after the first load");
        }
    }
}
