using SketchSquad.Game.Tests.Host;

namespace SketchSquad.Game.Tests.Game;

public class GameManagerTests
{
    [Fact]
    public void Start_up_loads_the_stored_level_shows_its_number_and_waits_at_60_frames_per_second()
    {
        using var game = new ManagersGame();
        game.Step();

        Assert.Equal(60, game.Host.Scene.Time.TargetFrameRate);
        Assert.Equal(GameState.Waiting, game.State);
        Assert.Equal("Layout0", game.CurrentLayout);
        Assert.Equal("Lv. 1", game.Overlay.Text.Text);
        Assert.True(game.Overlay.InputFrame.ActiveSelf);
        Assert.False(game.Rig.Enabled);
    }

    [Fact]
    public void A_press_held_in_the_draw_zone_from_the_first_frame_starts_the_level_at_frame_31()
    {
        using var game = new ManagersGame();
        game.Pointer.Press(ManagersGame.InsideZone);

        game.StepTo(30);
        Assert.Equal(GameState.Waiting, game.State);
        Assert.Equal(0, game.Count("LevelStartEvent"));
        Assert.True(game.Overlay.Tutorial.ActiveSelf);

        game.Step();
        Assert.Equal(GameState.Started, game.State);
        Assert.Equal([(31, "LevelStartEvent")], game.Events.Where(e => e.Name == "LevelStartEvent"));
        Assert.False(game.Overlay.Tutorial.ActiveSelf);
        Assert.True(game.Rig.Enabled);
        Assert.False(game.Game.Enabled);

        game.Step(60);
        Assert.Equal(1, game.Count("LevelStartEvent"));
    }

    [Fact]
    public void A_press_outside_the_draw_zone_never_starts_the_level()
    {
        using var game = new ManagersGame();
        game.Pointer.Press(ManagersGame.OutsideZone);
        game.Step(300);
        Assert.Equal(GameState.Waiting, game.State);
        Assert.Equal(0, game.Count("LevelStartEvent"));
        Assert.False(game.Rig.Enabled);
    }

    [Fact]
    public void A_level_started_on_an_even_frame_has_its_first_soldier_before_the_counter_looks()
    {
        using var game = new ManagersGame();
        game.StepTo(39);
        game.Pointer.Press(ManagersGame.InsideZone);
        game.Step();

        Assert.Equal(40, game.Frame);
        Assert.Equal(GameState.Started, game.State);
        Assert.Equal(1, game.SoldierCount);
        Assert.Equal("1", game.Overlay.SoldierCount.Text);
        Assert.Equal(0, game.Count("GameOverEvent"));
    }

    [Fact]
    public void After_a_game_over_replay_reloads_the_same_level_as_a_retry_and_the_state_stays_failed()
    {
        using var profile = new TestProfile();
        using var game = new ManagersGame(profile, layouts: 3, repeatStart: 1);
        // Level 6 of 3 designed layouts: the layout is drawn from the repeat range.
        game.Host.Context.Settings.SetInt(LevelManager.CurrentLevelKey, 5);
        using var restarted = new ManagersGame(profile, layouts: 3, repeatStart: 1);
        game.Dispose();
        restarted.Step();
        string failedLayout = restarted.CurrentLayout;
        Assert.Equal("Lv. 6", restarted.Overlay.Text.Text);

        restarted.StartLevel();
        restarted.Pointer.Release();
        restarted.DestroyAllSoldiers();
        restarted.Step(2);
        Assert.Equal(GameState.Failed, restarted.State);
        Assert.True(restarted.Overlay.GameOver.ActiveSelf);

        restarted.Click(restarted.Overlay.Replay.Rect.Center);

        Assert.Equal(1, restarted.Count("ReplaBtnClickedEvent"));
        Assert.False(restarted.Overlay.GameOver.ActiveSelf);
        Assert.Equal(GameState.Failed, restarted.State);
        Assert.Equal(failedLayout, restarted.CurrentLayout);
        Assert.Equal(5, restarted.Levels.CurrentLevelIndex);
        Assert.Equal("Lv. 6", restarted.Overlay.Text.Text);
        Assert.True(restarted.Overlay.Tutorial.ActiveSelf);
        Assert.True(restarted.Game.Enabled);
        Assert.Equal(0f, restarted.Overlay.Slider.Value);

        restarted.Step(30);
        Assert.Equal(GameState.Failed, restarted.State);
        Assert.Equal(1, restarted.Count("GameOverEvent"));
        restarted.StartLevel();
        Assert.Equal(2, restarted.Count("LevelStartEvent"));
    }
}
