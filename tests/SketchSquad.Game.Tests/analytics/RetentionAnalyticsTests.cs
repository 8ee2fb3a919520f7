using System.Globalization;
using SketchSquad.Game.Analytics;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.Util;
using SketchSquad.Host;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Settings;

namespace SketchSquad.Game.Tests.Analytics;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class RetentionAnalyticsTests : IDisposable
{
    static readonly DateTime FirstLaunch = new(2026, 3, 1, 10, 0, 0);

    readonly TestProfile _folder = new();
    readonly ManualClock _clock = ManualClock.AtLocal(FirstLaunch, offsetHours: 9);
    readonly SettingsStore _store;
    readonly DevToDevClient _client;
    int _levelValue = 1;

    public RetentionAnalyticsTests()
    {
        _store = new SettingsStore(_folder.Path);
        _client = new DevToDevClient(_folder.Path, _clock);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>Starts the game at <paramref name="local"/> and gives the user properties that launch set.</summary>
    string[] LaunchAt(DateTime local, string culture = "en-US")
    {
        _clock.SetLocal(local);
        int before = AnalyticsFileReader.Read(_client.FilePath).Count;
        var scene = new Scene();
        scene.Create("Retention").Add(new RetentionAnalytics
        {
            Client = _client,
            Settings = new SettingsStoreValues(_store),
            Clock = _clock,
            Culture = CultureInfo.GetCultureInfo(culture),
            CurrentLevelValue = () => _levelValue,
        });
        new FrameLoop(scene).Step();
        return AnalyticsFileReader.Read(_client.FilePath).Skip(before)
            .Where(r => r.Call == "user_property")
            .Select(r => $"{r.Text("key")}={r.Number("value")}")
            .ToArray();
    }

    [Fact]
    public void First_launch_stores_its_moment_in_the_culture_general_format_and_reports_nothing()
    {
        Assert.Empty(LaunchAt(FirstLaunch));
        // The culture's own text, whatever spacing it puts before AM.
        string written = _store.GetText(RetentionAnalytics.FirstRunDateKey);
        Assert.Matches(@"^3/1/2026 10:00:00\sAM$", written);

        // Written once: later launches keep it.
        LaunchAt(FirstLaunch.AddDays(2));
        Assert.Equal(written, new SettingsStore(_folder.Path).GetText(RetentionAnalytics.FirstRunDateKey));
    }

    [Theory]
    [InlineData("2026-03-01 18:00", "")]
    [InlineData("2026-03-02 08:00", "Day 1 Retention")]
    [InlineData("2026-03-02 23:59", "Day 1 Retention")]
    [InlineData("2026-03-03 09:00", "")]
    [InlineData("2026-03-04 12:00", "Day 3 Retention")]
    [InlineData("2026-03-05 09:00", "")]
    [InlineData("2026-03-08 07:00", "Day 7 Retention")]
    [InlineData("2026-03-09 09:00", "")]
    [InlineData("2026-04-02 09:00", "")]
    [InlineData("2026-04-08 09:00", "")]
    public void Later_launches_report_the_matching_day(string launch, string expected)
    {
        LaunchAt(FirstLaunch);
        _levelValue = 4;
        var reported = LaunchAt(DateTime.Parse(launch, CultureInfo.InvariantCulture));
        Assert.Equal(expected == "" ? [] : [expected + "=4"], reported);
    }

    [Fact]
    public void Every_launch_on_a_qualifying_day_reports_again_with_the_level_of_that_moment()
    {
        LaunchAt(FirstLaunch, "de-DE");
        Assert.Equal("01.03.2026 10:00:00", _store.GetText(RetentionAnalytics.FirstRunDateKey));
        using var log = Log.Record();

        _levelValue = 4;
        Assert.Equal(["Day 3 Retention=4"], LaunchAt(new DateTime(2026, 3, 4, 8, 0, 0), "de-DE"));
        _levelValue = 5;
        Assert.Equal(["Day 3 Retention=5"], LaunchAt(new DateTime(2026, 3, 4, 21, 0, 0), "de-DE"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Info && e.Message == "Day 3 Retention"));
    }

    [Theory]
    [InlineData("yesterday-ish", "en-US")]
    [InlineData("3/1/2026 10:00:00 AM", "de-DE")] // the device's culture changed since
    public void An_unreadable_stored_date_is_logged_reports_nothing_and_stays_as_it_is(string stored, string culture)
    {
        _store.SetText(RetentionAnalytics.FirstRunDateKey, stored);
        using var log = Log.Record();

        Assert.Empty(LaunchAt(new DateTime(2026, 3, 2, 8, 0, 0), culture));

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(stored));
        Assert.Equal(stored, new SettingsStore(_folder.Path).GetText(RetentionAnalytics.FirstRunDateKey));
    }

    [Fact]
    public void In_a_game_it_reports_the_level_manager_value_through_the_game_store_and_folder()
    {
        using var profile = new TestProfile();
        var clock = ManualClock.AtLocal(FirstLaunch);
        RunGame(profile, clock, storedLevel: 0);

        clock.SetLocal(new DateTime(2026, 3, 2, 9, 30, 0));
        RunGame(profile, clock, storedLevel: 3); // the fourth level

        var properties = AnalyticsFileReader.Read(Path.Combine(profile.Path, DevToDevClient.FileName)).Where(r => r.Call == "user_property").ToArray();
        var day1 = Assert.Single(properties);
        Assert.Equal(("Day 1 Retention", 4L), (day1.Text("key"), day1.Number("value")));
    }

    static void RunGame(TestProfile profile, ManualClock clock, int storedLevel)
    {
        using var game = new GameHost(new GameHostOptions { Profile = profile.Path });
        game.Context.Settings.SetInt(LevelManager.CurrentLevelKey, storedLevel);
        var levels = game.Scene.Create("LevelManager").Add<LevelManager>();
        while (levels.CurrentLevelIndex < storedLevel) levels.IncrementLevelCount();
        game.Scene.Create("Retention").Add(new RetentionAnalytics { Clock = clock, Culture = CultureInfo.GetCultureInfo("en-GB") });
        game.Step();
    }
}
