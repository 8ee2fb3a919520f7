using System.Numerics;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Sound;
using SketchSquad.Game.Tests.Game;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.UI;
using SketchSquad.Runtime.UI;
using Screen = SketchSquad.Game.UI.ScreenController.Screen;

namespace SketchSquad.Game.Tests.UI;

/// <summary>The screens around the levels, played through the UI raycast with the shipped scene.</summary>
public class ScreenControllerTests
{
    // Inside the draw zone but clear of every button the title puts over it.
    static readonly Vector2 ZoneBelowButtons = ShippedGame.At(0.5f, 0.92f);

    static ScreenController Screens(ShippedGame game) => game.Host.Scene.FindFirst<ScreenController>()!;

    static UiElement Element(ShippedGame game, string screen, string name) =>
        game.Host.Context.Ui.Find(screen)!.Find(name) ?? throw new InvalidOperationException($"no {screen}/{name}");

    static ShippedGame OnTitle(TestProfile profile, int storedLevel = 0)
    {
        var game = new ShippedGame(profile: profile, startLevel: storedLevel, startsOnTitle: true);
        game.Host.Step(40);
        return game;
    }

    // The shipped trace's first stroke, which wins the first levels.
    static void DrawASquad(ShippedGame game)
    {
        for (int i = 0; i <= 60; i++)
        {
            var point = ShippedGame.At(0.55f + 0.37f * i / 60f, 0.78f);
            if (i == 0) game.Pointer.Press(point);
            else game.Pointer.MoveTo(point);
            game.Host.Step();
        }
        game.Pointer.Release();
        Assert.Equal(GameState.Started, game.State);
    }

    [Fact]
    public void The_pieces_on_screen_during_a_level_never_cover_each_other()
    {
        using var profile = new TestProfile();
        using var game = OnTitle(profile);
        game.Click(Element(game, "TitleScreen", "ContinueButton"));
        DrawASquad(game);
        var ui = game.Host.Context.Ui;
        string[] shown = ["LevelBar", "SoldierCountPanel", "HapticSwitch", "PauseButton"];
        var rects = shown.Select(name => ui.Find(name) ?? throw new InvalidOperationException($"no {name}")).ToList();
        Assert.All(rects, e => Assert.True(e.ActiveInHierarchy, $"{e.Name} is hidden during the level"));
        for (int a = 0; a < rects.Count; a++)
        for (int b = a + 1; b < rects.Count; b++)
        {
            UiRect ra = rects[a].Rect, rb = rects[b].Rect;
            bool overlap = ra.X < rb.Right && rb.X < ra.Right && ra.Y < rb.Bottom && rb.Y < ra.Bottom;
            Assert.False(overlap, $"{rects[a].Name} {ra} covers {rects[b].Name} {rb}");
        }
    }

    [Fact]
    public void A_scripted_game_goes_straight_into_the_level()
    {
        using var game = new ShippedGame();
        game.Host.Step(40);
        Assert.Equal(Screen.None, Screens(game).Current);
        Assert.False(game.Host.Context.Ui.Find("TitleScreen")!.ActiveSelf);
        Assert.False(game.Host.Context.Ui.Find("PauseButton")!.ActiveSelf);

        // The pause key is the window's own there (it holds a script where it is): the game's menu stays shut.
        game.Host.Context.Window.PressPause();
        game.Host.Step();
        Assert.Equal(Screen.None, Screens(game).Current);
        Assert.Equal(1f, game.Host.Scene.Time.TimeScale);
    }

    [Fact]
    public void The_title_holds_the_level_until_play_is_clicked_and_plays_the_stored_level()
    {
        using var profile = new TestProfile();
        using var game = OnTitle(profile, storedLevel: 2);
        Assert.Equal(Screen.Title, Screens(game).Current);
        Assert.Equal("Continue at level 3", ((UiText)Element(game, "TitleScreen", "ContinueCaption")).Text);
        Assert.False(game.UI.TutorialPanel!.ActiveSelf);

        game.Pointer.Press(ZoneBelowButtons);
        game.Host.Step(20);
        game.Pointer.Release();
        game.Host.Step();
        Assert.Equal(GameState.Waiting, game.State);
        Assert.Equal(0, game.Soldiers);

        game.Click(Element(game, "TitleScreen", "ContinueButton"));
        Assert.Equal(Screen.None, Screens(game).Current);
        Assert.True(game.UI.InputFrame!.ActiveSelf);
        Assert.True(game.UI.TutorialPanel.ActiveSelf);
        Assert.Equal(2, game.Levels.CurrentLevelIndex);
        DrawASquad(game);
        Assert.True(game.Soldiers > 0);
    }

    [Fact]
    public void The_level_select_unlocks_the_levels_reached_shows_their_bests_and_plays_the_one_chosen()
    {
        using var profile = new TestProfile();
        var store = new Runtime.Settings.SettingsStore(profile.Path);
        // Replaying level 1 after reaching level 4 stored level 2 as current; the reach is kept apart.
        store.SetInt(LevelRecords.ReachedLevelKey, 3);
        store.SetInt(LevelRecords.BestKey(1), 7);
        using var game = OnTitle(profile, storedLevel: 1);
        game.Click(Element(game, "TitleScreen", "LevelSelectButton"));
        Assert.Equal(Screen.LevelSelect, Screens(game).Current);

        var buttons = game.Host.Scene.FindFirst<LevelSelectScreen>()!.LevelButtons;
        Assert.Equal(25, buttons.Count);
        Assert.Equal([true, true, true, true, .. Enumerable.Repeat(false, 21)], buttons.Select(b => b.Interactable));
        Assert.Equal(["Not won yet", "Best: 7", "Not won yet", "Not won yet", .. Enumerable.Repeat("Locked", 21)],
            buttons.Select(b => ((UiText)b.Find("Best")!).Text));

        game.Click(buttons[5]);
        Assert.Equal(Screen.LevelSelect, Screens(game).Current);

        game.Click(buttons[3]);
        Assert.Equal(Screen.None, Screens(game).Current);
        Assert.Equal(3, game.Levels.CurrentLevelIndex);
        Assert.Equal("Lv. 4", game.Host.Context.Ui.Find("LevelText") is UiText t ? t.Text : null);
        Assert.Equal("Level04", game.Levels.CurrentLevelEnvironment!.Object.Name);
    }

    [Fact]
    public void A_long_level_list_shows_a_page_at_a_time_from_the_page_of_the_furthest_level_reached()
    {
        using var profile = new TestProfile();
        new Runtime.Settings.SettingsStore(profile.Path).SetInt(LevelRecords.ReachedLevelKey, 9);
        string[] twenty = [.. Enumerable.Range(0, 20).Select(i => $"level0{i % 6 + 1}.json")];
        using var game = new ShippedGame(profile: profile, startsOnTitle: true, levels: twenty);
        game.Host.Step(40);
        game.Click(Element(game, "TitleScreen", "LevelSelectButton"));

        var select = game.Host.Scene.FindFirst<LevelSelectScreen>()!;
        int[] Shown() => [.. select.LevelButtons.Select((b, i) => (b, i)).Where(x => x.b.ActiveInHierarchy).Select(x => x.i)];
        Assert.Equal((1, 3), (select.Page, select.PageCount));
        Assert.Equal([8, 9, 10, 11, 12, 13, 14, 15], Shown());

        game.Click(select.NextPageButton);
        Assert.Equal([16, 17, 18, 19], Shown());
        Assert.False(select.NextPageButton.Interactable);
        game.Click(select.PreviousPageButton);
        game.Click(select.PreviousPageButton);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], Shown());
        Assert.False(select.PreviousPageButton.Interactable);

        // Every button of a page sits inside the list, clear of the page row and of the others.
        static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
        var list = Element(game, "LevelSelectScreen", "LevelList").Rect;
        var rects = Shown().Select(i => select.LevelButtons[i].Rect).Append(select.NextPageButton.Rect).ToList();
        for (int a = 0; a < rects.Count; a++)
        {
            Assert.True(rects[a].X >= list.X && rects[a].Right <= list.Right && rects[a].Y >= list.Y && rects[a].Bottom <= list.Bottom, $"button {a} leaves the list");
            for (int b = a + 1; b < rects.Count; b++) Assert.False(Overlap(rects[a], rects[b]), $"buttons {a} and {b} overlap");
        }

        game.Click(select.NextPageButton);
        game.Click(select.LevelButtons[9]);
        Assert.Equal(Screen.None, Screens(game).Current);
        Assert.Equal(9, game.Levels.CurrentLevelIndex);
    }

    [Fact]
    public void The_pause_menu_stops_the_level_and_resume_carries_on()
    {
        using var profile = new TestProfile();
        using var game = OnTitle(profile);
        game.Click(Element(game, "TitleScreen", "ContinueButton"));
        DrawASquad(game);
        var rig = CameraMover.Instance!.Transform;

        game.Host.Context.Window.PressPause();
        game.Host.Step();
        Assert.Equal(Screen.Pause, Screens(game).Current);
        float z = rig.Position.Z;
        int soldiers = game.Soldiers;
        // Drawing over the menu places nobody.
        game.Pointer.Press(ZoneBelowButtons);
        game.Host.Step(60);
        game.Pointer.Release();
        game.Host.Step();
        Assert.Equal(z, rig.Position.Z);
        Assert.Equal(soldiers, game.Soldiers);

        game.Click(Element(game, "PauseScreen", "ResumeButton"));
        Assert.Equal(Screen.None, Screens(game).Current);
        game.Host.Step(10);
        Assert.True(rig.Position.Z > z);

        // The button on the playing screen does what the key does.
        game.Click(game.Host.Context.Ui.Find("PauseButton")!);
        Assert.Equal(Screen.Pause, Screens(game).Current);
        game.Host.Context.Window.PressPause();
        game.Host.Step();
        Assert.Equal(Screen.None, Screens(game).Current);
    }

    [Theory]
    [InlineData("RestartButton", Screen.None)]
    [InlineData("QuitToTitleButton", Screen.Title)]
    public void Leaving_a_level_from_the_pause_menu_loads_it_afresh_without_losing_or_winning_it(string button, Screen then)
    {
        using var profile = new TestProfile();
        using var game = OnTitle(profile);
        game.Click(Element(game, "TitleScreen", "ContinueButton"));
        DrawASquad(game);
        game.Host.Step(60);
        game.Host.Context.Window.PressPause();
        game.Host.Step();

        game.Click(Element(game, "PauseScreen", button));
        game.Host.Step(120);

        Assert.Equal(then, Screens(game).Current);
        Assert.Equal(1f, game.Host.Scene.Time.TimeScale);
        Assert.Equal(GameState.Waiting, game.State);
        Assert.Equal(0, game.Soldiers);
        Assert.Equal(0, game.CountOf(nameof(LevelManager.LevelFailEvent)));
        // The hint is back for the fresh attempt, but not drawn through the title.
        Assert.Equal(then == Screen.None, game.UI.TutorialPanel!.ActiveSelf);
        Assert.False(CameraMover.Instance!.Enabled);
        Assert.Equal(CameraMover.Instance.InitialPosition, CameraMover.Instance.Transform.Position);

        if (then == Screen.Title) game.Click(Element(game, "TitleScreen", "ContinueButton"));
        Assert.True(game.UI.TutorialPanel.ActiveSelf);
        DrawASquad(game);
        Assert.Equal(2, game.CountOf(nameof(LevelManager.LevelStartEvent)));
    }

    [Fact]
    public void Restarting_on_the_way_to_the_castle_neither_wins_the_emptied_level_nor_loses_it()
    {
        using var profile = new TestProfile();
        using var game = OnTitle(profile);
        game.Click(Element(game, "TitleScreen", "ContinueButton"));
        DrawASquad(game);
        game.StepUntil(() => game.State == GameState.CompletedOnGates, 4000, "the finish line");

        game.Host.Context.Window.PressPause();
        game.Host.Step();
        game.Click(Element(game, "PauseScreen", "RestartButton"));
        game.Host.Step(600);

        Assert.Equal(GameState.Waiting, game.State);
        Assert.Equal(0, game.CountOf(nameof(LevelManager.LevelUpEvent)));
        Assert.Equal(0, game.CountOf(nameof(LevelManager.LevelFailEvent)));
        Assert.Equal(0, game.StoredLevel);
        Assert.False(game.UI.LevelUpPanel!.ActiveSelf);
    }

    [Fact]
    public void Settings_are_stored_as_they_change_and_back_returns_to_the_screen_they_were_opened_from()
    {
        using var profile = new TestProfile();
        using var game = OnTitle(profile);
        var settings = game.Host.Context.Settings;
        game.Click(Element(game, "TitleScreen", "SettingsButton"));
        Assert.Equal(Screen.Settings, Screens(game).Current);
        var screen = game.Host.Scene.FindFirst<SettingsScreen>()!;

        game.Click(screen.VibrationToggle);
        Assert.Equal(0, settings.GetInt("IsVibrationOn", -1));
        Assert.False(game.UI.HapticBtn!.IsOn);
        Assert.False(game.Host.Context.Haptics.IsEnabled);

        var slider = screen.SoundSlider.Rect;
        ClickAt(game, new Vector2(slider.X + slider.Width * 0.25f, slider.Center.Y));
        Assert.InRange(settings.GetInt(SoundManager.SoundVolume, -1), 24, 26);
        Assert.InRange(game.Host.Context.Sound.EffectsVolume, 0.24f, 0.26f);
        Assert.False(settings.Has(SoundManager.MusicVolume));
        Assert.Equal("Sound " + settings.GetInt(SoundManager.SoundVolume, -1), ((UiText)Element(game, "SettingsScreen", "SoundName")).Text);

        game.Click(screen.FullscreenToggle);
        Assert.Equal(1, settings.GetInt(SettingsScreen.FullscreenKey, -1));
        Assert.True(game.Host.Context.Window.TakeFullscreenRequest());

        game.Click(screen.BackButton);
        Assert.Equal(Screen.Title, Screens(game).Current);

        // From the pause menu, and the window's own key changed fullscreen meanwhile.
        game.Click(Element(game, "TitleScreen", "ContinueButton"));
        game.Host.Context.Window.IsFullscreen = false;
        game.Host.Context.Window.PressPause();
        game.Host.Step();
        game.Click(Element(game, "PauseScreen", "SettingsButton"));
        Assert.False(screen.FullscreenToggle.IsOn);
        Assert.False(screen.VibrationToggle.IsOn);
        Assert.Equal(0.25f, screen.SoundSlider.Value, 0.01f);
        game.Host.Context.Window.PressPause();
        game.Host.Step();
        Assert.Equal(Screen.Pause, Screens(game).Current);
    }

    static void ClickAt(ShippedGame game, Vector2 point)
    {
        game.Pointer.Press(point);
        game.Host.Step();
        game.Pointer.Release();
        game.Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_stored_fullscreen_choice_is_asked_for_at_start_by_the_players_window_only(bool startsOnTitle)
    {
        using var profile = new TestProfile();
        new Runtime.Settings.SettingsStore(profile.Path).SetInt(SettingsScreen.FullscreenKey, 1);
        using var game = new ShippedGame(profile: profile, startsOnTitle: startsOnTitle);
        game.Host.Step(2);
        Assert.Equal(startsOnTitle ? true : null, game.Host.Context.Window.TakeFullscreenRequest());
    }

    [Fact]
    public void Quit_on_the_title_asks_the_window_to_close()
    {
        using var profile = new TestProfile();
        using var game = OnTitle(profile);
        Assert.False(game.Host.Context.Window.QuitRequested);
        game.Click(Element(game, "TitleScreen", "QuitButton"));
        Assert.True(game.Host.Context.Window.QuitRequested);
    }

    // The shipped traces' two strokes: they win levels 1 and 6 and lose level 5.
    static void PlayTwoStrokes(ShippedGame game)
    {
        game.Host.Step(35 - game.Frame);
        Stroke(game, 60, new(0.55f, 0.78f), new(0.92f, 0.78f));
        Stroke(game, 60, new(0.92f, 0.86f), new(0.55f, 0.86f));
        game.Pointer.Release();
        game.StepUntil(() => game.UI.LevelUpPanel!.ActiveSelf || game.UI.GameOverPanel!.ActiveSelf, 4000, "the end of the level");
    }

    static void Stroke(ShippedGame game, int frames, Vector2 start, Vector2 end)
    {
        for (int i = 0; i <= frames; i++)
        {
            var share = Vector2.Lerp(start, end, i / (float)frames);
            game.Pointer.Press(ShippedGame.At(share.X, share.Y));
            game.Host.Step();
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1000)]
    public void A_won_level_shows_the_soldiers_saved_against_the_stored_best(int? storedBest)
    {
        using var profile = new TestProfile();
        using var game = new ShippedGame(profile: profile);
        if (storedBest is int best) game.Host.Context.Settings.SetInt(LevelRecords.BestKey(0), best);

        PlayTwoStrokes(game);

        Assert.True(game.UI.LevelUpPanel!.ActiveSelf);
        int saved = game.Levels.LastFinishedSoldierCount;
        Assert.True(saved > 0);
        string expected = storedBest is null ? $"Soldiers saved: {saved} · New best!" : $"Soldiers saved: {saved} · Best: 1000";
        Assert.Equal(expected, ((UiText)Element(game, "LevelUpPopup", "Result")).Text);
        Assert.Equal(storedBest ?? saved, game.Host.Context.Settings.GetInt(LevelRecords.BestKey(0), -1));
        Assert.Equal(1, game.Host.Context.Settings.GetInt(LevelRecords.ReachedLevelKey, -1));
        Assert.Equal(Screen.None, Screens(game).Current);
    }

    [Theory]
    [InlineData(null, "Not won yet")]
    [InlineData(13, "Best: 13 soldiers")]
    public void A_lost_level_shows_its_best(int? storedBest, string shown)
    {
        using var profile = new TestProfile();
        using var game = new ShippedGame(profile: profile, startLevel: 4, levels: ShippedGame.Classic);
        if (storedBest is int best) game.Host.Context.Settings.SetInt(LevelRecords.BestKey(4), best);

        PlayTwoStrokes(game);

        Assert.True(game.UI.GameOverPanel!.ActiveSelf);
        Assert.Equal(shown, ((UiText)Element(game, "GameOverPopup", "Best")).Text);
        Assert.Equal(storedBest ?? -1, game.Host.Context.Settings.GetInt(LevelRecords.BestKey(4), -1));
    }

    [Fact]
    public void Winning_the_last_designed_level_says_so_before_the_levels_repeat()
    {
        using var profile = new TestProfile();
        using var game = new ShippedGame(profile: profile, startLevel: 5, levels: ShippedGame.Classic);

        PlayTwoStrokes(game);

        Assert.Equal(Screen.Finished, Screens(game).Current);
        Assert.True(game.Host.Context.Ui.Find("FinishedScreen")!.ActiveSelf);
        Assert.StartsWith("Soldiers saved: ", ((UiText)Element(game, "FinishedScreen", "Result")).Text);
        Assert.Equal(6, game.StoredLevel);

        game.Click(Element(game, "FinishedScreen", "KeepPlayingButton"));
        Assert.Equal(Screen.None, Screens(game).Current);
        Assert.False(game.Host.Context.Ui.Find("FinishedScreen")!.ActiveSelf);
        Assert.False(game.UI.LevelUpPanel!.ActiveSelf);
        Assert.Equal(6, game.Levels.CurrentLevelIndex);
        Assert.True(game.UI.InputFrame!.ActiveSelf);
        Assert.Equal(1, game.CountOf(nameof(UIController.NextLevelBtnClickedEvent)));
    }
}
