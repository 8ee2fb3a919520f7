using System.Collections;
using System.Globalization;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Analytics;

/// <summary>
/// Reports levels to DevToDev: progression start 1 s after the level starts, progression end 0.5 s after it
/// ends, a level-up 1 s after a win, and at once a custom event with the play time and, for won levels up to
/// index 24, a user property. The waits reuse two wait objects, so a routine allocates no new wait.
/// </summary>
public sealed class DevToDevAnalyticsHandler : SceneComponent, IAnalyticsHandler
{
    public const int LastLevelWithUserProperty = 24;

    AnalyticsManager? _analyticsManager;
    bool _shouldStartCountingLevelSessionLength;
    float _levelSessionDuration;
    readonly GameTimeWait _hulfSecondDelay = new(0.5f);
    readonly GameTimeWait _oneSecondsDelay = new(1f);

    public DevToDevAnalyticsHandler() { }

    public DevToDevAnalyticsHandler(DevToDevClient client) => Client = client;

    /// <summary>The service client; without one, a client on the game's data folder is made at set-up.</summary>
    public DevToDevClient? Client { get; set; }

    /// <summary>Play time of the current level so far, in game seconds.</summary>
    public float LevelSessionDuration => _levelSessionDuration;

    public bool IsTiming => _shouldStartCountingLevelSessionLength;

    protected override void OnSceneStart() => SetUp();

    public void SetUp()
    {
        Client ??= new DevToDevClient(GameContext.Of(Scene).DataFolder);
        Client.SetConsoleLogging(false);
        _analyticsManager = Object.Get<AnalyticsManager>()
            ?? throw new InvalidOperationException($"{nameof(DevToDevAnalyticsHandler)} needs an {nameof(AnalyticsManager)} on '{Object.Name}'");
        _analyticsManager.LevelStartEvent += OnLevelStart;
        _analyticsManager.LevelFailedEvent += OnLevelFailed;
        _analyticsManager.LevelCompletedEvent += OnLevelComplete;
    }

    protected override void OnFrameStep()
    {
        if (_shouldStartCountingLevelSessionLength) _levelSessionDuration += Time.DeltaTime;
    }

    // A handler that is gone must not be called: its routines could not run.
    protected override void OnDestroyed()
    {
        if (_analyticsManager is null) return;
        _analyticsManager.LevelStartEvent -= OnLevelStart;
        _analyticsManager.LevelFailedEvent -= OnLevelFailed;
        _analyticsManager.LevelCompletedEvent -= OnLevelComplete;
    }

    public void OnLevelStart(int startedLevel)
    {
        StartLevelSession();
        RunRoutine(StartProgressionEventCo(startedLevel));
    }

    public void OnLevelFailed(int failedLevel)
    {
        RunRoutine(EndProgressionEventCo(false, failedLevel));
        CustomEvent(false, failedLevel);
        ResetLevelSession();
    }

    public void OnLevelComplete(int completedLevel)
    {
        RunRoutine(EndProgressionEventCo(true, completedLevel));
        RunRoutine(LevelUpCo(completedLevel));
        CustomEvent(true, completedLevel);
        ResetLevelSession();
    }

    static string GetLevelId(int level) => "Level_" + level.ToString(CultureInfo.InvariantCulture);

    IEnumerator StartProgressionEventCo(int startedLevel)
    {
        yield return _oneSecondsDelay;
        Client!.StartProgression(GetLevelId(startedLevel));
    }

    IEnumerator EndProgressionEventCo(bool isCompleted, int level)
    {
        // Taken now, before the session is reset.
        var parameters = new ProgressionParameters((long)_levelSessionDuration, isCompleted);
        yield return _hulfSecondDelay;
        Client!.EndProgression(GetLevelId(level), parameters);
    }

    IEnumerator LevelUpCo(int completedLevel)
    {
        yield return _oneSecondsDelay;
        Client!.ReportLevelUp(completedLevel + 1);
    }

    void CustomEvent(bool isComplete, int level)
    {
        int duration = (int)_levelSessionDuration;
        var parameters = new CustomEventParameters().Add("Duration", duration);
        string levelId = GetLevelId(level);
        Client!.SendCustomEvent(levelId + (isComplete ? "_Complete" : "_Fail"), parameters);
        if (level <= LastLevelWithUserProperty && isComplete) Client.SetUserProperty(levelId, duration);
    }

    void StartLevelSession()
    {
        _shouldStartCountingLevelSessionLength = true;
        _levelSessionDuration = 0f;
    }

    void ResetLevelSession()
    {
        _shouldStartCountingLevelSessionLength = false;
        _levelSessionDuration = 0f;
    }
}
