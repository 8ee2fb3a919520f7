using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Runtime.Sound;
using Xunit;

namespace SketchSquad.Game.Tests.Game;

/// <summary>
/// The end of a level played whole: the castle counts the soldiers in during the wait, and enemies left near the
/// castle stand down once the finish line is crossed. Run alone, with the other whole-level tests.
/// </summary>
[Collection(nameof(LevelWinLoseTests))]
public class FinishCelebrationTests
{
    // The open lane of the first classic layout, and the same layout with a block of twelve enemies between the
    // finish line and the castle, far enough past the line that none of them senses a soldier before it.
    const string OpenLane = "classic/level01.json";
    const string EnemiesAtCastle = "finish/enemies-at-castle.json";

    static void Draw(ShippedGame game, float fromX, float toX, int release)
    {
        while (game.Frame < release)
        {
            int next = game.Frame + 1;
            float t = next % 120 / 120f;
            float sweep = t < 0.5f ? 2 * t : 2 - 2 * t;
            if (next >= 35) game.Pointer.Press(ShippedGame.At(fromX + (toX - fromX) * sweep, 0.85f));
            game.Host.Step();
        }
        game.Pointer.Release();
    }

    [Fact]
    public void The_castle_counts_its_soldiers_in_one_tick_at_a_time_and_ends_on_the_popups_number_before_it_shows()
    {
        using var game = new ShippedGame(seed: 5, levels: OpenLane);
        game.Host.Step();
        var level = game.Levels.CurrentLevelEnvironment!;
        var ticks = new List<(int Frame, int Shown, int Step)>();
        level.CountIn.Ticked += (shown, step) => ticks.Add((game.Frame, shown, step));
        int finishedWith = -1;
        level.LevelFinishedEvent += n => finishedWith = n;
        Draw(game, 0.5f, 0.6f, release: 400);

        game.StepUntil(() => game.CountOf(nameof(LevelManager.LevelUpEvent)) > 0, limit: 4000, "the win");

        Assert.True(finishedWith > 1, $"{finishedWith} soldiers at the castle is too few to show a count");
        int atCastle = game.FirstFrameOf(LevelEnvironment.SoldiersAtCastleEvent);
        int popup = game.FirstFrameOf(nameof(LevelManager.LevelUpEvent));
        Assert.Equal(atCastle, ticks[0].Frame);
        Assert.True(ticks[^1].Frame < popup, $"the last tick came at {ticks[^1].Frame}, the popup at {popup}");
        Assert.Equal(finishedWith, ticks[^1].Shown);
        Assert.Equal(finishedWith, game.Levels.LastFinishedSoldierCount);
        int shown = 0;
        foreach (var (_, now, step) in ticks)
        {
            Assert.True(step >= 1 && now == shown + step, $"the count went from {shown} to {now} in a tick of {step}");
            shown = now;
        }

        // Each tick is heard, and named in its frame's events.
        Assert.Equal(ticks.Count, game.Host.Context.SoundRecorder.CountOf(SoundKind.Tick));
        var tickFrames = game.Events.Where(e => e.Name == SoundFacility.TraceName(SoundKind.Tick)).Select(e => e.Frame);
        Assert.Equal(ticks.Select(t => t.Frame), tickFrames);
        Assert.True(level.CountIn.IsComplete);
    }

    [Fact]
    public void Enemies_near_the_castle_stand_down_at_the_finish_line_and_every_soldier_across_it_is_saved()
    {
        using var game = new ShippedGame(seed: 5, levels: [EnemiesAtCastle, EnemiesAtCastle]);
        game.Host.Step();
        int finishedWith = -1;
        game.Levels.CurrentLevelEnvironment!.LevelFinishedEvent += n => finishedWith = n;
        Draw(game, 0.5f, 0.6f, release: 400);
        game.StepUntil(() => game.CountOf(nameof(SoldierHitFinishLineSystem.HitFinishLineEvent)) > 0, limit: 3000, "the finish line");
        int crossed = game.Frame;
        int acrossTheLine = game.Soldiers;
        Assert.True(acrossTheLine > 0);
        Assert.Equal(12, game.Count<EnemyTag>());

        int fewest = acrossTheLine, enemiesLeft = -1;
        game.StepUntil(() =>
        {
            fewest = Math.Min(fewest, game.Soldiers);
            if (enemiesLeft < 0 && game.State == GameState.Completed) enemiesLeft = game.Count<EnemyTag>();
            return game.CountOf(nameof(LevelManager.LevelUpEvent)) > 0;
        }, limit: 1200, "the win");

        Assert.Equal(acrossTheLine, fewest);
        Assert.Equal(acrossTheLine, finishedWith);
        Assert.DoesNotContain(game.Events, e => e.Name == SoldierAttackSystem.FightEvent && e.Frame > crossed);
        Assert.DoesNotContain(game.Events, e => e.Name == SoundFacility.TraceName(SoundKind.Fight) && e.Frame > crossed);
        // They ran off the track and are gone by the time the win is declared, leaving no bursts.
        Assert.Equal(0, enemiesLeft);
        Assert.Equal(0, game.Count<EnemySensorTag>());

        // The end of the run went with its layout: the next one's enemies stand guard again.
        game.Click(game.UI.NextLevelButton!);
        game.Host.Step(3);
        Assert.Equal(1, game.Levels.CurrentLevelIndex);
        Assert.Equal(12, game.Count<EnemySensorTag>());
        Assert.Equal(0, game.Count<EnemyRetreat>());
        Assert.Equal(0, game.Count<FinishLineCrossedTag>());
    }
}
