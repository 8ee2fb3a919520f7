using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Analytics;

/// <summary>
/// Re-raises the level manager's start, fail and level-up events as its own, with the level index unchanged. It
/// knows no handlers: each service's handler sits on the same object and subscribes itself.
/// </summary>
public sealed class AnalyticsManager : SceneComponent
{
    LevelManager? _levelManager;

    public event Action<int>? LevelStartEvent;
    public event Action<int>? LevelFailedEvent;
    public event Action<int>? LevelCompletedEvent;

    protected override void OnSceneStart()
    {
        _levelManager = LevelManager.Instance
            ?? throw new InvalidOperationException($"{nameof(AnalyticsManager)} on '{Object.Name}' found no {nameof(LevelManager)} in the game");
        _levelManager.LevelStartEvent += OnGameStart;
        _levelManager.LevelFailEvent += OnGameFailed;
        _levelManager.LevelUpEvent += OnGameComplete;
    }

    protected override void OnDestroyed()
    {
        if (_levelManager is null) return;
        _levelManager.LevelStartEvent -= OnGameStart;
        _levelManager.LevelFailEvent -= OnGameFailed;
        _levelManager.LevelUpEvent -= OnGameComplete;
    }

    void OnGameStart(int startedLevel) => LevelStartEvent?.Invoke(startedLevel);

    void OnGameFailed(int failedLevel) => LevelFailedEvent?.Invoke(failedLevel);

    void OnGameComplete(int completedLevel) => LevelCompletedEvent?.Invoke(completedLevel);
}
