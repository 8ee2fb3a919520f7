using System.Numerics;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Simulation;

namespace SketchSquad.Game.Tests.Game;

public class SoldierCounterTests
{
    static void AddSoldiers(ManagersGame game, int count)
    {
        for (int i = 0; i < count; i++)
            SoldierWorld.SoldierBodyAt(game.Entities, new Vector3(i * 3, 1, 0));
    }

    [Fact]
    public void Counts_and_shows_plain_digits_on_even_frames_only()
    {
        using var game = new ManagersGame();
        // The first frame loads the level, which removes every soldier.
        game.Step();
        AddSoldiers(game, 3);
        game.StepTo(10);
        Assert.Equal("3", game.Overlay.SoldierCount.Text);

        AddSoldiers(game, 1231);
        game.Step();
        Assert.Equal(11, game.Frame);
        Assert.Equal("3", game.Overlay.SoldierCount.Text);
        game.Step();
        Assert.Equal("1234", game.Overlay.SoldierCount.Text);
        Assert.Equal(1234, game.Counter.GetSoldierCount);

        // An unchanged count keeps its text: no new string every other frame.
        var shown = game.Overlay.SoldierCount.Text;
        game.Step();
        game.Step();
        Assert.Same(shown, game.Overlay.SoldierCount.Text);
    }

    [Fact]
    public void A_started_level_without_soldiers_fails_once_stops_input_and_rig_and_shows_the_popup()
    {
        using var game = new ManagersGame();
        game.StartLevel();
        game.Pointer.Release();
        game.Step(4);
        Assert.Equal(GameState.Started, game.State);

        game.DestroyAllSoldiers();
        int failFrame = game.Frame % 2 == 0 ? game.Frame + 2 : game.Frame + 1;
        game.Step(2);

        Assert.Equal(GameState.Failed, game.State);
        Assert.Equal([(failFrame, "GameOverEvent"), (failFrame, "LevelFailEvent")],
            game.Events.Where(e => e.Name is "GameOverEvent" or "LevelFailEvent"));
        Assert.True(game.Overlay.GameOver.ActiveSelf);
        Assert.False(game.Input.Enabled);
        Assert.False(game.Overlay.InputFrame.ActiveSelf);
        Assert.False(game.Rig.Enabled);
        // A failure stores nothing.
        Assert.False(game.Host.Context.Settings.Has(LevelManager.CurrentLevelKey));

        game.Step(10);
        Assert.Equal(1, game.Count("GameOverEvent"));
    }

    [Theory]
    [InlineData(GameState.Waiting)]
    [InlineData(GameState.Failed)]
    [InlineData(GameState.Completed)]
    public void Other_states_with_no_soldier_only_change_the_text(GameState state)
    {
        using var game = new ManagersGame();
        game.Step();
        AddSoldiers(game, 2);
        game.StepTo(2);
        Assert.Equal("2", game.Overlay.SoldierCount.Text);
        game.Game.CurrentGameState = state;
        game.DestroyAllSoldiers();
        game.Step(2);
        Assert.Equal("0", game.Overlay.SoldierCount.Text);
        Assert.Equal(state, game.State);
        Assert.DoesNotContain(game.Events, e => e.Name is "GameOverEvent" or "GameCompletedEvent");
    }

    [Fact]
    public void With_soldiers_at_the_finish_the_level_completes_when_the_last_one_is_gone()
    {
        using var game = new ManagersGame();
        game.StartLevel();
        game.Pointer.Release();
        game.Game.CurrentGameState = GameState.CompletedOnGates;
        game.Step(4);
        Assert.Equal(GameState.CompletedOnGates, game.State);

        game.DestroyAllSoldiers();
        game.Step(2);

        Assert.Equal(GameState.Completed, game.State);
        Assert.Equal(1, game.Count("GameCompletedEvent"));
        // The layout answers at once with no soldiers at the finish, and the win is stored.
        Assert.Equal(1, game.Count("LevelFinishedEvent"));
        Assert.Equal(1, game.Count("LevelUpEvent"));
        Assert.Equal(1, game.Host.Context.Settings.GetInt(LevelManager.CurrentLevelKey));
        Assert.True(game.Overlay.LevelUp.ActiveSelf);
    }

    [Fact]
    public void Reset_removes_every_soldier_marked_ones_too_but_never_the_template()
    {
        using var game = new ManagersGame();
        game.Step();
        AddSoldiers(game, 3);
        var marked = SoldierWorld.SoldierBodyAt(game.Entities, new Vector3(20, 1, 0));
        game.Entities.AddComponent(marked, new PendingToDestroySoldier());

        game.Counter.Reset();

        Assert.Equal(0, game.SoldierCount);
        Assert.True(game.Entities.Exists(game.Template));
    }
}
