using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Simulation;

namespace SketchSquad.Game.Tests.Game;

public class LevelEnvironmentTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-20f, 0f)]
    [InlineData(100f, 0.5f)]
    [InlineData(200f, 1f)]
    [InlineData(260f, 1f)]
    public void Progress_runs_from_the_rig_start_to_100_before_the_castle(float rigAdvance, float expected)
    {
        // Rig start at z = 0, castle at z = 300: the track for progress is 200 long.
        Assert.Equal(expected, LevelEnvironment.ProgressAt(rigAdvance, 0f, 300f - 0f - LevelEnvironment.CastleMargin), 0.0001f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_track_of_no_length_reports_no_progress(float levelDistance)
    {
        Assert.Equal(0f, LevelEnvironment.ProgressAt(50f, 0f, levelDistance));
    }

    [Fact]
    public void The_level_reports_the_rig_position_every_frame_until_the_finish_line_freezes_the_bar_full()
    {
        using var game = new ManagersGame();
        game.Step(2);
        var level = game.Levels.CurrentLevelEnvironment!;
        Assert.Equal(0f, level.Progress);

        game.Rig.Transform.Position += new Vector3(0, 0, 50);
        game.Step();
        float trackLength = ManagersGame.CastleZ - LevelEnvironment.CastleMargin - game.Rig.InitialPosition.Z;
        Assert.Equal(50f / trackLength, level.Progress, 0.0001f);

        level.OnFirstSoldierHitFinishLine();
        Assert.Equal(GameState.CompletedOnGates, game.State);
        Assert.False(game.Rig.Enabled);
        Assert.False(game.Input.Enabled);
        game.Rig.Transform.Position = game.Rig.InitialPosition;
        game.Step(40);
        Assert.Equal(1f, level.Progress);
        Assert.Equal(1f, game.Overlay.Slider.Value, 0.0001f);
    }

    [Fact]
    public void Soldiers_at_the_finish_win_after_the_wait_and_the_event_follows_3_s_later_with_their_count_then()
    {
        using var game = new ManagersGame();
        game.StartLevel();
        game.Pointer.Release();
        game.DestroyAllSoldiers();
        var level = game.Levels.CurrentLevelEnvironment!;
        level.WaitDelay = 0.51f;
        var finished = new List<(int Frame, int Soldiers)>();
        level.LevelFinishedEvent += n => finished.Add((game.Frame, n));
        Entity[] jumping = [Jumping(game, 0), Jumping(game, 3), Jumping(game, 6)];
        game.Game.CurrentGameState = GameState.CompletedOnGates;

        game.Step();
        int seen = game.Frame;
        Assert.True(level.IsLevelFinished);
        Assert.Equal(GameState.CompletedOnGates, game.State);

        // Time adds up from the next frame: 30 frames make 0.5 s, the 31st passes the wait.
        game.Step(30);
        Assert.False(level.IsLevelFinishedWithPerfect);
        game.Step();
        Assert.True(level.IsLevelFinishedWithPerfect);
        Assert.Equal(GameState.Completed, game.State);
        int won = game.Frame;
        Assert.Equal(seen + 31, won);

        // Soldiers that leave during the last 3 s still count.
        game.Entities.DestroyEntity(jumping[0]);
        game.Step(3 * 60 + 2);
        Assert.Single(finished);
        Assert.Equal(3, finished[0].Soldiers);
        Assert.InRange(finished[0].Frame, won + 180, won + 181);
        Assert.Equal(1, game.Count("LevelUpEvent"));
    }

    [Fact]
    public void A_layout_unloaded_during_the_wait_raises_nothing()
    {
        using var game = new ManagersGame();
        game.StartLevel();
        game.Pointer.Release();
        var level = game.Levels.CurrentLevelEnvironment!;
        level.WaitDelay = 0.1f;
        Jumping(game, 0);
        game.Step(20);
        Assert.True(level.IsLevelFinishedWithPerfect);

        game.Levels.DeleteOldLevelAssets();
        game.Step(4 * 60);
        Assert.Equal(0, game.Count("LevelFinishedEvent"));
    }

    [Fact]
    public void A_layout_is_won_once_when_every_soldier_goes_during_the_wait_at_the_finish()
    {
        using var game = new ManagersGame();
        game.StartLevel();
        game.Pointer.Release();
        game.DestroyAllSoldiers();
        var level = game.Levels.CurrentLevelEnvironment!;
        var finished = new List<int>();
        level.LevelFinishedEvent += finished.Add;
        var soldier = Jumping(game, 0);
        game.Step(30);
        Assert.Equal(GameState.CompletedOnGates, game.State);

        game.Entities.DestroyEntity(soldier);
        game.Step(2);
        Assert.Equal(GameState.Completed, game.State);
        Assert.Equal([0], finished);

        // The timed path still ends its wait, but the level is not won a second time.
        game.Step(7 * 60);
        Assert.True(level.IsLevelFinishedWithPerfect);
        Assert.Equal([0], finished);
        Assert.Equal(1, game.Count("LevelUpEvent"));
    }

    static Entity Jumping(ManagersGame game, float x)
    {
        var soldier = SoldierWorld.SoldierBodyAt(game.Entities, new Vector3(x, 1, 0));
        game.Entities.AddComponent(soldier, new Jump(100f, 0f, false));
        return soldier;
    }
}
