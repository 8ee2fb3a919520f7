namespace SketchSquad.Game.Game;

/// <summary>
/// Holds the player's level index and stores it, loads and unloads the level layouts, and raises the level
/// events the rest of the game follows.
/// </summary>
public sealed class LevelManager : SingletonMB<LevelManager>
{
    public const string CurrentLevelKey = "CurrentLevel";

    int _currentLevelIndex;

    public event Action<int>? LevelStartEvent;
    public event Action<int>? LevelFailEvent;
    public event Action<int>? LevelUpEvent;
    public event Action? LoadNextLevelEvent;

    public int CurrentLevelIndex => _currentLevelIndex;
    public LevelEnvironment? CurrentLevelEnvironment { get; private set; }

    // Surface only: the bodies come with the camera rig and the spawn input.
    public void StartLevel() => LevelStartEvent?.Invoke(_currentLevelIndex);
    public void LoadCurrentLevel(bool hasFailed) { }
    public void LoadLevel(int levelIndex, bool hasFailed) { }
    public void LoadNextLevel() => LoadNextLevelEvent?.Invoke();
    public int GetCurrentLevelValue() => _currentLevelIndex + 1;
    public void IncrementLevelCount() => _currentLevelIndex += 1;
    public void DeleteOldLevelAssets() { }
    public void OnLevelFailed() => LevelFailEvent?.Invoke(_currentLevelIndex);
    public void OnLevelCompleted(int finishedSoldierCount) => LevelUpEvent?.Invoke(_currentLevelIndex);
}
