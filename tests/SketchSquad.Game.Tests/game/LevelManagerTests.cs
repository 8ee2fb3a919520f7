using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Host;

namespace SketchSquad.Game.Tests.Game;

public class LevelManagerTests
{
    /// <summary>Starts the level, crosses the finish line and puts every soldier at the finish; the win follows after the waits.</summary>
    static void WinLevel(ManagersGame game)
    {
        game.StartLevel();
        game.Pointer.Release();
        game.Step();
        game.Levels.CurrentLevelEnvironment!.OnFirstSoldierHitFinishLine();
        var soldiers = new List<Entity>();
        game.Entities.Query().WithAll<SoldierTag>().Build().CopyEntitiesTo(soldiers);
        Assert.NotEmpty(soldiers);
        foreach (var soldier in soldiers) game.Entities.AddComponent(soldier, new Jump(100f, 0f, false));
        // 3 s wait, then 3 s to the level-finished event.
        game.Step(6 * 60 + 5);
    }

    [Fact]
    public void A_win_stores_the_next_index_and_shows_the_level_up_popup_and_a_restart_resumes_there()
    {
        using var profile = new TestProfile();
        using (var game = new ManagersGame(profile))
        {
            WinLevel(game);
            Assert.Equal(GameState.Completed, game.State);
            Assert.Equal(1, game.Count("LevelUpEvent"));
            Assert.Equal(1, game.Host.Context.Settings.GetInt(LevelManager.CurrentLevelKey));
            Assert.Equal(0, game.Levels.CurrentLevelIndex);
            Assert.True(game.Overlay.LevelUp.ActiveSelf);
            Assert.False(game.Overlay.GameOver.ActiveSelf);
        }

        using var restarted = new ManagersGame(profile);
        restarted.Step();
        Assert.Equal("Lv. 2", restarted.Overlay.Text.Text);
        Assert.Equal("Layout1", restarted.CurrentLayout);
    }

    [Fact]
    public void Next_level_loads_index_plus_one_fresh_with_the_tutorial_a_new_number_and_an_empty_bar()
    {
        using var game = new ManagersGame();
        WinLevel(game);
        var loadedEvents = new List<string>();
        game.Levels.LoadNextLevelEvent += () => loadedEvents.Add($"{game.CurrentLayout} {game.SoldierCount} {game.Overlay.InputFrame.ActiveSelf}");
        var oldLayout = game.Levels.CurrentLevelEnvironment!;

        game.Click(game.Overlay.NextLevel.Rect.Center);

        Assert.Equal(1, game.Count("NextLevelBtnClickedEvent"));
        Assert.False(game.Overlay.LevelUp.ActiveSelf);
        Assert.Equal(1, game.Levels.CurrentLevelIndex);
        Assert.Equal("Layout1", game.CurrentLayout);
        Assert.Equal(["Layout1 0 True"], loadedEvents);
        Assert.True(oldLayout.Object.IsDestroyed);
        Assert.Single(game.Loader.LevelContainer!.Children);
        Assert.Equal("Lv. 2", game.Overlay.Text.Text);
        Assert.Equal(0f, game.Overlay.Slider.Value);
        Assert.True(game.Overlay.Tutorial.ActiveSelf);
        // The state is kept until the next start press.
        Assert.Equal(GameState.Completed, game.State);
        Assert.True(game.Game.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Winning_the_last_designed_level_moves_on_to_a_different_layout_of_the_repeat_range(int seed)
    {
        using var profile = new TestProfile();
        new SketchSquad.Runtime.Settings.SettingsStore(profile.Path).SetInt(LevelManager.CurrentLevelKey, 2);
        using var game = new ManagersGame(profile, layouts: 3, repeatStart: 1, seed: seed);
        WinLevel(game);
        Assert.Equal(3, game.Host.Context.Settings.GetInt(LevelManager.CurrentLevelKey));

        game.Click(game.Overlay.NextLevel.Rect.Center);

        Assert.Equal("Layout1", game.CurrentLayout);
        Assert.Equal("Lv. 4", game.Overlay.Text.Text);
    }

    // Stored index, the index played, the index a win stores.
    [Theory]
    [InlineData(-5, 0, 1)]
    [InlineData(int.MinValue, 0, 1)]
    [InlineData(LevelManager.MaxLevelIndex - 1, LevelManager.MaxLevelIndex - 1, LevelManager.MaxLevelIndex)]
    [InlineData(LevelManager.MaxLevelIndex, LevelManager.MaxLevelIndex, LevelManager.MaxLevelIndex)]
    [InlineData(int.MaxValue, LevelManager.MaxLevelIndex, LevelManager.MaxLevelIndex)]
    public void A_stored_level_is_played_and_stored_within_its_bounds(int stored, int played, int storedAfterWin)
    {
        using var profile = new TestProfile();
        new SketchSquad.Runtime.Settings.SettingsStore(profile.Path).SetInt(LevelManager.CurrentLevelKey, stored);
        using var game = new ManagersGame(profile);

        Assert.Equal(played, game.Levels.CurrentLevelIndex);
        WinLevel(game);
        Assert.Equal(storedAfterWin, game.Host.Context.Settings.GetInt(LevelManager.CurrentLevelKey));
        game.Click(game.Overlay.NextLevel.Rect.Center);
        Assert.Equal(storedAfterWin, game.Levels.CurrentLevelIndex);
    }

    [Fact]
    public void Unloading_a_layout_removes_its_entities_and_leaves_soldiers_to_the_next_load()
    {
        using var game = new ManagersGame();
        game.Step();
        var e = game.Entities;
        var kept = new List<Entity>();
        var gone = new List<Entity>();
        gone.Add(Tagged<ObstacleTag>(e)); gone.Add(Tagged<EnemyTag>(e)); gone.Add(Tagged<EnemySensorTag>(e));
        gone.Add(Tagged<FinishLineTag>(e)); gone.Add(Tagged<FinishTriggerTag>(e)); gone.Add(Tagged<FenceTag>(e));
        gone.Add(Tagged<WallTag>(e)); gone.Add(Tagged<CastleTag>(e));
        gone.Add(Tagged<MultiplierComponent>(e)); gone.Add(Tagged<DividerComponent>(e)); gone.Add(Tagged<EnemySpawnPoint>(e));
        kept.Add(Tagged<SoldierTag>(e));
        // A crossed finish line has lost its tag.
        kept.Add(e.CreateEntity());

        game.Levels.DeleteOldLevelAssets();
        Assert.All(gone, x => Assert.True(e.Exists(x)));
        game.Step();

        Assert.All(gone, x => Assert.False(e.Exists(x)));
        Assert.All(kept, x => Assert.True(e.Exists(x)));
        Assert.Empty(game.Loader.LevelContainer!.Children);
    }

    static Entity Tagged<T>(EntityManager manager) where T : unmanaged
    {
        var entity = manager.CreateEntity();
        manager.AddComponent(entity, new Position(new Vector3(0, -100, 0)));
        manager.AddComponent(entity, default(T));
        return entity;
    }
}
