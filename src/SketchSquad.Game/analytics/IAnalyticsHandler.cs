namespace SketchSquad.Game.Analytics;

/// <summary>A service's handler beside <see cref="AnalyticsManager"/>: it turns the manager's level events into its client's calls.</summary>
public interface IAnalyticsHandler
{
    /// <summary>Runs once when the scene starts: prepares the client and subscribes to the manager.</summary>
    void SetUp();

    void OnLevelStart(int startedLevel);

    void OnLevelFailed(int failedLevel);

    void OnLevelComplete(int completedLevel);
}
