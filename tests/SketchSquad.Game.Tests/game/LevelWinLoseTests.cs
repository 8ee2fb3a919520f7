using System.Numerics;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using Xunit;

namespace SketchSquad.Game.Tests.Game;

/// <summary>
/// Whole levels played headless with a scripted pointer, on the shipped scene with the classic layouts kept for
/// these behaviours (<see cref="ShippedGame.Classic"/>). They run on their own, after the other tests: their busy
/// worker threads would otherwise disturb the allocation counts taken in parallel.
/// </summary>
[Collection(nameof(LevelWinLoseTests))]
public class LevelWinLoseTests
{
    [CollectionDefinition(nameof(LevelWinLoseTests), DisableParallelization = true)]
    public sealed class RunAlone;

    const int StrokeStart = 35;

    /// <summary>Holds from <see cref="StrokeStart"/> to <paramref name="release"/>, sweeping between two screen x shares.</summary>
    static void Draw(ShippedGame game, float fromX, float toX, int release)
    {
        while (game.Frame < release)
        {
            int next = game.Frame + 1;
            if (next == StrokeStart) game.Pointer.Press(ShippedGame.At(fromX, 0.85f));
            float t = next % 120 / 120f;
            float sweep = t < 0.5f ? 2 * t : 2 - 2 * t;
            game.Pointer.MoveTo(ShippedGame.At(fromX + (toX - fromX) * sweep, 0.85f));
            game.Host.Step();
        }
        game.Pointer.Release();
    }

    /// <summary>
    /// Rows of one second each, from frame <see cref="StrokeStart"/> on and held throughout, alternating direction
    /// between two screen x shares, from the top of the draw zone down: the strokes of the command-line scripts.
    /// </summary>
    static void DrawRows(ShippedGame game, float fromX, float toX, int rows)
    {
        float[] heights = [0.78f, 0.86f, 0.94f];
        for (int row = 0; row < rows; row++)
        {
            (float a, float b) = row % 2 == 0 ? (fromX, toX) : (toX, fromX);
            for (int i = 0; i <= 60; i++)
            {
                game.Pointer.Press(ShippedGame.At(a + (b - a) * i / 60f, heights[row]));
                game.Host.Step();
            }
        }
        game.Pointer.Release();
    }

    [Fact]
    public void A_squad_in_the_open_lane_wins_level_1_on_the_timeline_and_the_next_level_button_loads_level_2()
    {
        using var game = new ShippedGame(seed: 5, levels: ShippedGame.Classic);
        game.Host.Step();
        var level = game.Levels.CurrentLevelEnvironment!;
        var feedback = level.LevelWinFeedbackController!;
        int finishedWith = -1;
        level.LevelFinishedEvent += n => finishedWith = n;
        Draw(game, 0.5f, 0.6f, release: 400);
        Assert.True(game.Soldiers > 0);

        int lineCrossed = -1, firstJumping = -1, completed = -1, jumpingAtWin = -1;
        game.StepUntil(() =>
        {
            if (lineCrossed < 0 && game.State == GameState.CompletedOnGates) lineCrossed = game.Frame;
            if (firstJumping < 0 && game.Count<Jump>() > 0) firstJumping = game.Frame;
            if (completed < 0 && game.State == GameState.Completed) (completed, jumpingAtWin) = (game.Frame, game.Count<Jump>());
            return game.CountOf(nameof(LevelManager.LevelUpEvent)) > 0;
        }, limit: 4000, "the win");

        Assert.Equal(1, game.CountOf(nameof(SoldierHitFinishLineSystem.HitFinishLineEvent)));
        Assert.Equal(lineCrossed, game.FirstFrameOf(nameof(SoldierHitFinishLineSystem.HitFinishLineEvent)));
        Assert.True(lineCrossed < firstJumping, "the finish line comes before the castle");
        Assert.False(game.UI.InputFrame!.ActiveSelf);
        // The level sees the jumpers one frame after they start; the wait of 3 s then runs from the frame after.
        Assert.InRange(completed - firstJumping, 181, 182);
        int finishedAt = game.FirstFrameOf(nameof(LevelEnvironment.LevelFinishedEvent));
        Assert.InRange(finishedAt - completed, 180, 181);
        Assert.Equal(jumpingAtWin, finishedWith);
        Assert.True(finishedWith > 0);
        Assert.Equal(1, game.CountOf(nameof(LevelEnvironment.LevelFinishedEvent)));

        Assert.Equal(1, game.StoredLevel);
        Assert.True(game.UI.LevelUpPanel!.ActiveSelf);
        Assert.False(game.UI.GameOverPanel!.ActiveSelf);
        Assert.Equal(feedback.MaterialPlayer, feedback.FlagColour);
        Assert.Equal(1, feedback.ParticlesPlayed);

        game.Click(game.UI.NextLevelButton!);
        game.Host.Step(2);
        Assert.Equal("Level02", game.Levels.CurrentLevelEnvironment!.Object.Name);
        Assert.Equal(1, game.Levels.CurrentLevelIndex);
        // Only the new layout's track pieces: the old ones went with the old layout, the new ones survived that.
        Assert.Equal(2, game.Count<FenceTag>());
        Assert.Equal(3, game.Count<ObstacleTag>());
        Assert.Equal(1, game.Count<FinishLineTag>());
        Assert.Equal(1, game.Count<CastleTag>());
        Assert.Equal(0, game.Soldiers);
    }

    [Fact]
    public void A_squad_drawn_into_the_fence_loses_level_1_and_replay_loads_it_again()
    {
        using var game = new ShippedGame(seed: 5, levels: ShippedGame.Classic);
        Draw(game, 0.3f, 0.3f, release: StrokeStart + 1);
        Assert.Equal(1, game.Soldiers);

        game.StepUntil(() => game.CountOf(nameof(LevelManager.LevelFailEvent)) > 0, limit: 2000, "the loss");

        Assert.Equal(GameState.Failed, game.State);
        Assert.True(game.UI.GameOverPanel!.ActiveSelf);
        Assert.False(game.UI.LevelUpPanel!.ActiveSelf);
        Assert.Equal(0, game.StoredLevel);
        Assert.Equal(0, game.CountOf(nameof(LevelEnvironment.LevelFinishedEvent)));
        Assert.Equal(1, game.CountOf("Haptic:RigidImpact"));

        game.Click(game.UI.ReplayButton!);
        game.Host.Step(2);
        Assert.Equal("Level01", game.Levels.CurrentLevelEnvironment!.Object.Name);
        Assert.Equal(0, game.Levels.CurrentLevelIndex);
        Assert.Equal(2, game.Count<FenceTag>());
        Assert.Equal(2, game.Count<ObstacleTag>());
        Assert.Equal(1, game.Count<FinishLineTag>());
        Assert.Equal(0, game.CountOf(nameof(LevelManager.LevelUpEvent)));
    }

    [Fact]
    public void Every_soldier_gone_after_the_finish_line_wins_at_once_with_none()
    {
        using var game = new ShippedGame(seed: 5, levels: ShippedGame.Classic);
        game.Host.Step();
        int finishedWith = -1;
        game.Levels.CurrentLevelEnvironment!.LevelFinishedEvent += n => finishedWith = n;
        Draw(game, 0.5f, 0.6f, release: 400);
        game.StepUntil(() => game.CountOf(nameof(SoldierHitFinishLineSystem.HitFinishLineEvent)) > 0, limit: 3000, "the finish line");
        Assert.Equal(0, game.Count<Jump>());

        // Killed the way every hazard kills: marked, then removed by the soldier removal.
        using (var soldiers = game.Entities.Query().WithAll<SoldierTag>().Build().RentEntities())
            foreach (var soldier in soldiers.Span) game.Entities.AddComponent(soldier, new PendingToDestroySoldier());
        int marked = game.Frame;
        game.StepUntil(() => game.CountOf(nameof(LevelManager.LevelUpEvent)) > 0, limit: 10, "the win");

        Assert.Equal(0, finishedWith);
        Assert.Equal(game.FirstFrameOf(nameof(SoldierCounter.GameCompletedEvent)), game.FirstFrameOf(nameof(LevelEnvironment.LevelFinishedEvent)));
        Assert.InRange(game.Frame - marked, 1, 3);
        Assert.Equal(GameState.Completed, game.State);
        Assert.Equal(1, game.StoredLevel);
        Assert.True(game.UI.LevelUpPanel!.ActiveSelf);
        // The timed path cannot win the same layout again.
        game.Host.Step(60 * 8);
        Assert.Equal(1, game.CountOf(nameof(LevelEnvironment.LevelFinishedEvent)));
    }

    [Theory]
    [InlineData(1, "Level02")]
    [InlineData(2, "Level03")]
    public void The_later_levels_can_be_won_through_the_open_lane(int index, string layout)
    {
        using var game = new ShippedGame(seed: 9, startLevel: index, levels: ShippedGame.Classic);
        game.Host.Step();
        Assert.Equal(layout, game.Levels.CurrentLevelEnvironment!.Object.Name);
        Draw(game, 0.5f, 0.6f, release: 400);
        game.StepUntil(() => game.CountOf(nameof(LevelManager.LevelUpEvent)) > 0, limit: 4500, "the win");
        Assert.Equal(index + 1, game.StoredLevel);
    }

    [Theory]
    [InlineData(1, "Level02")]
    [InlineData(2, "Level03")]
    public void A_short_stroke_on_the_left_runs_into_the_hazards_and_loses_the_later_levels(int index, string layout)
    {
        using var game = new ShippedGame(seed: 9, startLevel: index, levels: ShippedGame.Classic);
        game.Host.Step();
        Assert.Equal(layout, game.Levels.CurrentLevelEnvironment!.Object.Name);
        while (game.Frame < StrokeStart - 1) game.Host.Step();
        DrawRows(game, 0.10f, 0.20f, rows: 1);
        Assert.True(game.Soldiers > 1);
        game.StepUntil(() => game.CountOf(nameof(LevelManager.LevelFailEvent)) > 0, limit: 3000, "the loss");
        Assert.Equal(index, game.StoredLevel);
        Assert.True(game.UI.GameOverPanel!.ActiveSelf);
        Assert.Equal(0, game.CountOf(nameof(SoldierHitFinishLineSystem.HitFinishLineEvent)));
    }

    // Where the squad is drawn decides its gates: a decent squad in the right lane wins each gate level; in the
    // wrong lane, or drawn too short, it loses.
    [Theory]
    [InlineData(3, "Level04", 0.55f, 0.92f, 2, true)]
    [InlineData(3, "Level04", 0.10f, 0.20f, 1, false)]
    [InlineData(4, "Level05", 0.08f, 0.45f, 2, true)]
    [InlineData(4, "Level05", 0.55f, 0.92f, 2, false)]
    [InlineData(5, "Level06", 0.55f, 0.92f, 3, true)]
    [InlineData(5, "Level06", 0.08f, 0.45f, 3, false)]
    public void The_gate_levels_are_won_or_lost_by_the_lane_the_squad_is_drawn_in(int index, string layout, float fromX, float toX, int rows, bool wins)
    {
        using var game = new ShippedGame(seed: 9, startLevel: index, levels: ShippedGame.Classic);
        game.Host.Step();
        Assert.Equal(layout, game.Levels.CurrentLevelEnvironment!.Object.Name);
        while (game.Frame < StrokeStart - 1) game.Host.Step();
        DrawRows(game, fromX, toX, rows);
        int drawn = game.Soldiers, peak = drawn;
        game.StepUntil(() =>
        {
            peak = Math.Max(peak, game.Soldiers);
            return game.CountOf(nameof(LevelManager.LevelUpEvent)) + game.CountOf(nameof(LevelManager.LevelFailEvent)) > 0;
        }, limit: 4000, "the end of the level");

        Assert.InRange(drawn, 3, 40);
        if (wins)
        {
            Assert.True(peak > drawn, $"the squad should grow at a gate: {drawn} drawn, at most {peak}");
            Assert.Equal(GameState.Completed, game.State);
            Assert.Equal(index + 1, game.StoredLevel);
            Assert.True(game.UI.LevelUpPanel!.ActiveSelf);
            // Run and fight take about half a minute to three quarters of one before the line.
            Assert.InRange(game.FirstFrameOf(nameof(SoldierHitFinishLineSystem.HitFinishLineEvent)), 30 * 60, 45 * 60);
        }
        else
        {
            Assert.Equal(GameState.Failed, game.State);
            Assert.Equal(index, game.StoredLevel);
            Assert.True(game.UI.GameOverPanel!.ActiveSelf);
            Assert.Equal(0, game.CountOf(nameof(SoldierHitFinishLineSystem.HitFinishLineEvent)));
        }
    }

    [Fact]
    public void The_flags_jump_to_60_and_back_then_take_the_player_colour_with_the_burst()
    {
        using var game = new ShippedGame();
        game.Host.Step(2);
        var feedback = game.Levels.CurrentLevelEnvironment!.LevelWinFeedbackController!;
        var flags = feedback.Flags!.Transform;
        float start = flags.Position.Y;
        Assert.False(feedback.Particles!.IsActive);
        Assert.Equal(feedback.MaterialEnemy, feedback.FlagColour);

        feedback.PlayWinFeedback();
        game.Host.Step(30);
        Assert.Equal(LevelWinFeedbackController.JumpHeight, flags.Position.Y, 2);
        Assert.Equal(feedback.MaterialEnemy, feedback.FlagColour);
        game.Host.Step(31);
        Assert.Equal(start, flags.Position.Y, 3);
        Assert.Equal(feedback.MaterialPlayer, feedback.FlagColour);
        Assert.True(feedback.Particles.IsActive);
        Assert.Equal(1, feedback.ParticlesPlayed);

        game.Host.Step((int)(LevelWinFeedbackController.ParticleDuration * 60) + 2);
        Assert.False(feedback.Particles.IsActive);
        feedback.ResetFlagColor();
        Assert.Equal(feedback.MaterialEnemy, feedback.FlagColour);
    }
}
