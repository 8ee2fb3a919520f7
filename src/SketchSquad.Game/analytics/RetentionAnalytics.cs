using System.Globalization;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Analytics;

/// <summary>
/// Once per launch, tells DevToDev whether the player came back one, three or seven days after the first launch:
/// on a qualifying calendar day the user property "Day N Retention" is set to the level the player has reached.
/// The first launch's local date and time is stored once, as the culture's general date-and-time text.
/// </summary>
public sealed class RetentionAnalytics : SceneComponent
{
    public const string FirstRunDateKey = "FirstRunDate";
    const string DayPropertyFormat = "Day {0} Retention";
    // The culture's short date, a space and its long time.
    const string GeneralDateTime = "G";

    LevelManager? _levelManager;
    Func<int>? _currentLevelValue;
    DateTime _firstRunDate;

    /// <summary>The service client; without one, a client on the game's data folder is made when the scene starts.</summary>
    public DevToDevClient? Client { get; set; }

    /// <summary>Where "FirstRunDate" is kept; without one, the game's settings store.</summary>
    public ISettingsValues? Settings { get; set; }

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The culture of the stored text; none means the current culture when the scene starts.</summary>
    public CultureInfo? Culture { get; set; }

    /// <summary>The level value reported; none means the level manager's (the stored level index plus 1).</summary>
    public Func<int>? CurrentLevelValue { get; set; }

    /// <summary>The first launch's moment as read back, once the scene has started.</summary>
    public DateTime FirstRunDate => _firstRunDate;

    protected override void OnSceneStart()
    {
        _levelManager = LevelManager.Instance;
        _currentLevelValue = CurrentLevelValue
            ?? (_levelManager is { } levels ? levels.GetCurrentLevelValue : (Func<int>?)null)
            ?? throw new InvalidOperationException($"{nameof(RetentionAnalytics)} on '{Object.Name}' found no {nameof(LevelManager)} to report the level of");
        // What the scene file gives is used; the rest comes from the game, which must then exist.
        Settings ??= new SettingsStoreValues(GameContext.Of(Scene).Settings);
        Client ??= new DevToDevClient(GameContext.Of(Scene).DataFolder, Clock);
        var culture = Culture ?? CultureInfo.CurrentCulture;

        string stored = Settings.ReadText(FirstRunDateKey, "");
        if (string.IsNullOrEmpty(stored))
        {
            stored = LocalNow().ToString(GeneralDateTime, culture);
            Settings.WriteText(FirstRunDateKey, stored);
        }
        // Read back exactly as written: a text from another culture fails here instead of being misread.
        if (!DateTime.TryParseExact(stored, GeneralDateTime, culture, DateTimeStyles.None, out _firstRunDate))
        {
            Log.Error($"{FirstRunDateKey} \"{stored}\" is not a date and time in the {culture.Name} culture; no retention is reported in this launch");
            return;
        }
        DetectRetention();
    }

    void DetectRetention()
    {
        CheckRetentionForDay(1);
        CheckRetentionForDay(3);
        CheckRetentionForDay(7);
    }

    void CheckRetentionForDay(int day)
    {
        DateTime now = LocalNow();
        // Fewer than day + 1 whole days: keeps the day-of-month test below from matching in a later month.
        if ((now - _firstRunDate).Days >= day + 1) return;
        DateTime target = _firstRunDate.AddHours(day * 24);
        if (target.Day != now.Day) return;

        string property = string.Format(CultureInfo.InvariantCulture, DayPropertyFormat, day);
        Client!.SetUserProperty(property, _currentLevelValue!());
        Log.Info(property);
    }

    DateTime LocalNow() => Clock.GetLocalNow().DateTime;
}
