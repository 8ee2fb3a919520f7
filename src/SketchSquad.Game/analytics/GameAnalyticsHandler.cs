using System.Globalization;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Analytics;

/// <summary>Reports level start, failure and completion to GameAnalytics as progression events, at once.</summary>
public sealed class GameAnalyticsHandler : SceneComponent, IAnalyticsHandler
{
    AnalyticsManager? _analyticsManager;

    public GameAnalyticsHandler() { }

    public GameAnalyticsHandler(GameAnalyticsClient client) => Client = client;

    /// <summary>The service client; without one, a client on the game's data folder is made at set-up.</summary>
    public GameAnalyticsClient? Client { get; set; }

    protected override void OnSceneStart() => SetUp();

    public void SetUp()
    {
        Client ??= new GameAnalyticsClient(GameContext.Of(Scene).DataFolder);
        Client.Initialise();
        _analyticsManager = Object.Get<AnalyticsManager>()
            ?? throw new InvalidOperationException($"{nameof(GameAnalyticsHandler)} needs an {nameof(AnalyticsManager)} on '{Object.Name}'");
        _analyticsManager.LevelStartEvent += OnLevelStart;
        _analyticsManager.LevelFailedEvent += OnLevelFailed;
        _analyticsManager.LevelCompletedEvent += OnLevelComplete;
    }

    protected override void OnDestroyed()
    {
        if (_analyticsManager is null) return;
        _analyticsManager.LevelStartEvent -= OnLevelStart;
        _analyticsManager.LevelFailedEvent -= OnLevelFailed;
        _analyticsManager.LevelCompletedEvent -= OnLevelComplete;
    }

    public void OnLevelStart(int level) => Client!.SendProgression(ProgressionStatus.Start, GetLevelId(level));

    public void OnLevelFailed(int level) => Client!.SendProgression(ProgressionStatus.Fail, GetLevelId(level));

    public void OnLevelComplete(int level) => Client!.SendProgression(ProgressionStatus.Complete, GetLevelId(level));

    static string GetLevelId(int level) => "Level_" + level.ToString(CultureInfo.InvariantCulture);
}
