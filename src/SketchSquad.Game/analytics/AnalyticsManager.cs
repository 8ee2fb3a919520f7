using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Analytics;

/// <summary>
/// Re-raises the level manager's start, fail and level-up events as its own, with the level index unchanged. It
/// knows no handlers: each service's handler sits on the same object and subscribes itself.
/// </summary>
public sealed class AnalyticsManager : SceneComponent
{
    public event Action<int>? LevelStartEvent;
    public event Action<int>? LevelFailedEvent;
    public event Action<int>? LevelCompletedEvent;

    internal void OnGameStart(int startedLevel) => LevelStartEvent?.Invoke(startedLevel);

    internal void OnGameFailed(int failedLevel) => LevelFailedEvent?.Invoke(failedLevel);

    internal void OnGameComplete(int completedLevel) => LevelCompletedEvent?.Invoke(completedLevel);
}
