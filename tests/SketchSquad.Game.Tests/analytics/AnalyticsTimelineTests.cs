using SketchSquad.Game.Analytics;
using SketchSquad.Game.Tests.Game;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Host;

namespace SketchSquad.Game.Tests.Analytics;

public class AnalyticsTimelineTests : IDisposable
{
    static readonly DateTimeOffset Origin = new(2026, 5, 4, 9, 0, 0, TimeSpan.Zero);

    readonly TestProfile _folder = new();
    readonly ManagersGame _game;
    readonly GameHost _host;
    readonly ManualClock _clock = new(Origin);
    readonly LevelManager _levels;
    readonly AnalyticsManager _manager;
    readonly FrameHook _driver;
    readonly DevToDevClient _devToDev;
    readonly GameAnalyticsClient _gameAnalytics;

    public AnalyticsTimelineTests()
    {
        // Every manager of the game, so the level manager's start, fail and win run their whole course.
        _game = new ManagersGame(_folder);
        _host = _game.Host;
        // The clients' clock follows game time, so the files show the delays.
        // Headless frames are exactly 1/60 s of game time.
        _host.Loop.FrameStarted += time => _clock.Now = Origin + TimeSpan.FromSeconds((time.FrameCount - 1) / 60.0);
        _devToDev = new DevToDevClient(_folder.Path, _clock);
        _gameAnalytics = new GameAnalyticsClient(_folder.Path, _clock);

        _levels = _game.Levels;
        var analytics = _scene.Create("Analytics");
        _manager = analytics.Add<AnalyticsManager>();
        analytics.Add(new DevToDevAnalyticsHandler(_devToDev));
        analytics.Add(new GameAnalyticsHandler(_gameAnalytics));
        _driver = _scene.Create("driver").Add<FrameHook>();
    }

    Runtime.Scene.Scene _scene => _host.Scene;

    public void Dispose()
    {
        _game.Dispose();
        _folder.Dispose();
    }

    void GoToLevel(int index)
    {
        while (_levels.CurrentLevelIndex < index) _levels.IncrementLevelCount();
        Assert.Equal(index, _levels.CurrentLevelIndex);
    }

    static double At(int frame) => (frame - 1) / 60.0;

    double Seconds(AnalyticsRecord r) => (r.Time - Origin).TotalSeconds;

    [Fact]
    public void A_failed_try_a_replay_and_two_wins_give_both_services_their_timeline()
    {
        var script = new Dictionary<int, Action>
        {
            [10] = () => { GoToLevel(24); _levels.StartLevel(); },
            [30] = () => _levels.OnLevelFailed(),           // a third of a second in
            [100] = () => _levels.StartLevel(),             // replay
            [874] = () => _levels.OnLevelCompleted(40),     // 12.9 s of play
            [900] = () => { GoToLevel(25); _levels.StartLevel(); },
            [1210] = () => _levels.OnLevelCompleted(40),    // 5.17 s of play
        };
        _driver.OnFrame = f => { if (script.TryGetValue(f, out var step)) step(); };
        _host.Step(1300);

        var calls = AnalyticsFileReader.Read(_devToDev.FilePath)
            .Select(r => (r.Call, Describe(r), Math.Round(Seconds(r), 3)))
            .ToArray();
        (string, string, double)[] expected =
        [
            ("console_logging", "False", At(1)),
            ("custom_event", "Level_24_Fail 0", At(30)),
            // The fail's 0.5 s wait ends before the start's 1 s wait.
            ("end_progression", "Level_24 0 False", At(30) + 0.5),
            ("start_progression", "Level_24", At(10) + 1),
            ("start_progression", "Level_24", At(100) + 1),
            ("custom_event", "Level_24_Complete 12", At(874)),
            ("user_property", "Level_24 12", At(874)),
            ("end_progression", "Level_24 12 True", At(874) + 0.5),
            ("level_up", "25", At(874) + 1),
            ("start_progression", "Level_25", At(900) + 1),
            ("custom_event", "Level_25_Complete 5", At(1210)),
            ("end_progression", "Level_25 5 True", At(1210) + 0.5),
            ("level_up", "26", At(1210) + 1),
        ];
        Assert.Equal(expected.Select(e => (e.Item1, e.Item2, Math.Round(e.Item3, 3))), calls);

        var progressions = AnalyticsFileReader.Read(_gameAnalytics.FilePath)
            .Select(r => (r.Call, r.Call == "progression" ? r.Text("status") + " " + r.Text("name") : "", Math.Round(Seconds(r), 3)))
            .ToArray();
        (string, string, double)[] sentAtOnce =
        [
            ("initialise", "", At(1)),
            ("progression", "start Level_24", At(10)),
            ("progression", "fail Level_24", At(30)),
            ("progression", "start Level_24", At(100)),
            ("progression", "complete Level_24", At(874)),
            ("progression", "start Level_25", At(900)),
            ("progression", "complete Level_25", At(1210)),
        ];
        Assert.Equal(sentAtOnce.Select(e => (e.Item1, e.Item2, Math.Round(e.Item3, 3))), progressions);
    }

    [Fact]
    public void First_level_is_level_0_and_its_win_levels_up_to_1()
    {
        _driver.OnFrame = f =>
        {
            if (f == 2) _levels.StartLevel();
            if (f == 200) _levels.OnLevelCompleted(3);
        };
        _host.Step(300);

        var records = AnalyticsFileReader.Read(_devToDev.FilePath);
        Assert.Contains(records, r => r.Call == "custom_event" && r.Text("name") == "Level_0_Complete");
        Assert.Contains(records, r => r.Call == "user_property" && r.Text("key") == "Level_0");
        Assert.Equal(1, Assert.Single(records, r => r.Call == "level_up").Number("level"));
    }

    [Fact]
    public void Failing_never_writes_a_user_property_and_timing_stops_at_the_end()
    {
        var handler = _scene.FindFirst<DevToDevAnalyticsHandler>()!;
        _driver.OnFrame = f =>
        {
            if (f == 2) { GoToLevel(3); _levels.StartLevel(); }
            if (f == 400) _levels.OnLevelFailed();
        };
        _host.Step(300);
        Assert.True(handler.IsTiming);
        Assert.InRange(handler.LevelSessionDuration, 4.9f, 5f);
        _host.Step(200);
        Assert.False(handler.IsTiming);
        Assert.Equal(0f, handler.LevelSessionDuration);

        var records = AnalyticsFileReader.Read(_devToDev.FilePath);
        Assert.DoesNotContain(records, r => r.Call == "user_property");
        Assert.Equal(6, Assert.Single(records, r => r.Call == "custom_event").Fields.GetProperty("parameters").GetProperty("Duration").GetInt32());
    }

    [Fact]
    public void Without_handlers_the_manager_raises_its_events_to_no_one()
    {
        var lone = _scene.Create("lone").Add<AnalyticsManager>();
        _host.Step();
        _levels.StartLevel();
        _levels.OnLevelFailed();
        _levels.OnLevelCompleted(1);

        var seen = new List<string>();
        lone.LevelStartEvent += l => seen.Add($"start {l}");
        lone.LevelFailedEvent += l => seen.Add($"fail {l}");
        lone.LevelCompletedEvent += l => seen.Add($"complete {l}");
        GoToLevel(7);
        _levels.StartLevel();
        _levels.OnLevelFailed();
        _levels.OnLevelCompleted(1);
        Assert.Equal(["start 7", "fail 7", "complete 7"], seen);
    }

    [Fact]
    public void A_destroyed_handler_is_no_longer_called()
    {
        _host.Step();
        _scene.FindFirst<DevToDevAnalyticsHandler>()!.Destroy();
        _host.Step();
        _levels.StartLevel();
        _host.Step(90);
        Assert.DoesNotContain(AnalyticsFileReader.Read(_devToDev.FilePath), r => r.Call == "start_progression");
        Assert.Contains(AnalyticsFileReader.Read(_gameAnalytics.FilePath), r => r.Call == "progression");
    }

    [Fact]
    public void A_handler_without_its_manager_is_a_set_up_error()
    {
        _scene.Create("stray").Add(new GameAnalyticsHandler(_gameAnalytics));
        var error = Assert.Throws<InvalidOperationException>(() => _host.Step());
        Assert.Contains("AnalyticsManager", error.Message);
    }

    [Fact]
    public void A_manager_without_a_level_manager_is_a_set_up_error()
    {
        using var profile = new TestProfile();
        using var bare = new GameHost(new GameHostOptions { Profile = profile.Path });
        bare.Scene.Create("Analytics").Add<AnalyticsManager>();
        var error = Assert.Throws<InvalidOperationException>(() => bare.Step());
        Assert.Contains("LevelManager", error.Message);
    }

    [Fact]
    public void Handlers_without_clients_queue_to_the_game_data_folder()
    {
        using var profile = new TestProfile();
        using var game = new ManagersGame(profile);
        var analytics = game.Host.Scene.Create("Analytics");
        analytics.Add<AnalyticsManager>();
        analytics.Add<DevToDevAnalyticsHandler>();
        analytics.Add<GameAnalyticsHandler>();
        game.Step();
        game.Levels.StartLevel();
        game.Step(70);

        Assert.Contains(AnalyticsFileReader.Read(Path.Combine(profile.Path, DevToDevClient.FileName)), r => r.Call == "start_progression" && r.Text("location") == "Level_0");
        Assert.Contains(AnalyticsFileReader.Read(Path.Combine(profile.Path, GameAnalyticsClient.FileName)), r => r.Call == "progression" && r.Text("name") == "Level_0");
    }

    [Fact]
    public void The_start_press_and_losing_every_soldier_reach_both_services()
    {
        _game.StartLevel();
        _game.Pointer.Release();
        _game.Step();
        _game.DestroyAllSoldiers();
        for (int i = 0; i < 10 && _game.State != GameState.Failed; i++) _game.Step();
        Assert.Equal(GameState.Failed, _game.State);
        _game.Step(70);

        var devToDev = AnalyticsFileReader.Read(_devToDev.FilePath).Select(r => r.Call + " " + Describe(r)).ToArray();
        Assert.Contains("custom_event Level_0_Fail 0", devToDev);
        Assert.Contains("end_progression Level_0 0 False", devToDev);
        Assert.Contains("start_progression Level_0", devToDev);
        var gameAnalytics = AnalyticsFileReader.Read(_gameAnalytics.FilePath).Where(r => r.Call == "progression").Select(r => r.Text("status") + " " + r.Text("name"));
        Assert.Equal(["start Level_0", "fail Level_0"], gameAnalytics);
    }

    static string Describe(AnalyticsRecord r) => r.Call switch
    {
        "console_logging" => r.Flag("enabled").ToString(),
        "start_progression" => r.Text("location"),
        "end_progression" => $"{r.Text("location")} {r.Number("duration")} {r.Flag("success")}",
        "level_up" => r.Number("level").ToString(),
        "custom_event" => $"{r.Text("name")} {r.Fields.GetProperty("parameters").GetProperty("Duration").GetInt32()}",
        "user_property" => $"{r.Text("key")} {r.Number("value")}",
        _ => r.ToString(),
    };
}
