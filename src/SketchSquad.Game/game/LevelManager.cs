using SketchSquad.Game.Camera;
using SketchSquad.Game.Content;
using SketchSquad.Game.Input;
using SketchSquad.Game.Sound;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Game;

/// <summary>
/// Holds the player's level index and stores it, loads and unloads the level layouts, and raises the level
/// events the rest of the game follows.
/// </summary>
public sealed class LevelManager : SingletonMB<LevelManager>
{
    public const string CurrentLevelKey = "CurrentLevel";

    /// <summary>The highest level index stored or played: far beyond any player, and far from overflowing.</summary>
    public const int MaxLevelIndex = 999_999;

    [Setting] LevelLoader? _levelLoader;
    [Setting] LevelDataProvider? _levelDataProvider;
    CameraMover? _cameraMover;
    SoldierCounter? _soldierCounter;
    SoldierCounter? _subscribedCounter;
    SpawnInputManager? _spawnInputManager;
    LevelEnvironment? _levelEnvironment;
    int _currentLevelIndex;

    /// <summary>A level started; the 0-based level index.</summary>
    public event Action<int>? LevelStartEvent;

    /// <summary>A level was lost; the 0-based level index.</summary>
    public event Action<int>? LevelFailEvent;

    /// <summary>A level was won; the 0-based index of the won level.</summary>
    public event Action<int>? LevelUpEvent;

    /// <summary>Raised after the next level has been loaded.</summary>
    public event Action? LoadNextLevelEvent;

    public LevelLoader? LevelLoader { get => _levelLoader; set => _levelLoader = value; }
    public LevelDataProvider? LevelDataProvider { get => _levelDataProvider; set => _levelDataProvider = value; }

    /// <summary>The 0-based index of the level being played.</summary>
    public int CurrentLevelIndex => _currentLevelIndex;

    /// <summary>The soldiers at the finish of the last won level.</summary>
    public int LastFinishedSoldierCount { get; private set; }

    /// <summary>The layout instance now in the scene, if any.</summary>
    public LevelEnvironment? CurrentLevelEnvironment => _levelEnvironment;

    protected override void OnCreated()
    {
        base.OnCreated();
        _currentLevelIndex = ReadStoredLevel(Context.Settings.GetInt(CurrentLevelKey, 0));
        _cameraMover = CameraMover.Instance;
        _soldierCounter = SoldierCounter.Instance;
        _spawnInputManager = SpawnInputManager.Instance;
        SubscribeToCounter();
    }

    // A counter created after this manager is picked up when the scene starts.
    protected override void OnSceneStart() => SubscribeToCounter();

    void SubscribeToCounter()
    {
        if (_subscribedCounter is not null) return;
        _soldierCounter ??= SoldierCounter.Instance;
        if (_soldierCounter is null) return;
        _soldierCounter.GameOverEvent += OnLevelFailed;
        _subscribedCounter = _soldierCounter;
    }

    public void StartLevel()
    {
        CameraMoverRef.Enabled = true;
        Context.Events.Record(nameof(LevelStartEvent));
        LevelStartEvent?.Invoke(_currentLevelIndex);
    }

    [ExposeMethodInEditor]
    public void LoadCurrentLevel(bool hasFailed) => LoadLevel(_currentLevelIndex, hasFailed);

    /// <summary>Loads the layout of <paramref name="levelIndex"/>; the current index stays as it is.</summary>
    public void LoadLevel(int levelIndex, bool hasFailed)
    {
        var loader = _levelLoader ?? throw Missing(nameof(_levelLoader));
        var provider = _levelDataProvider ?? throw Missing(nameof(_levelDataProvider));

        loader.UnloadCurrentLevel();
        var data = provider.GetLevelData(levelIndex, hasFailed);
        _levelEnvironment = loader.LoadLevel(data.levelEnvironment)
            ?? throw new InvalidOperationException($"level entry for index {levelIndex} has no layout template");
        _levelEnvironment.Init();
        // Each layout gets its own subscription; it dies with the layout.
        _levelEnvironment.LevelFinishedEvent += OnLevelCompleted;
        SpawnInputManagerRef.SetInputEnabled(true);
        SoldierCounterRef.Reset();
        CameraMoverRef.Reset();
    }

    [ExposeMethodInEditor]
    public void LoadNextLevel()
    {
        _currentLevelIndex = NextIndex(_currentLevelIndex);
        LoadLevel(_currentLevelIndex, false);
        LoadNextLevelEvent?.Invoke();
    }

    /// <summary>The 1-based number the player sees.</summary>
    public int GetCurrentLevelValue() => _currentLevelIndex + 1;

    public void IncrementLevelCount() => _currentLevelIndex = NextIndex(_currentLevelIndex);

    /// <summary>Makes <paramref name="levelIndex"/> the current level and loads it fresh (the level select).</summary>
    public void PlayLevel(int levelIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(levelIndex, MaxLevelIndex);
        _currentLevelIndex = levelIndex;
        LoadLevel(levelIndex, false);
    }

    public void DeleteOldLevelAssets() => _levelLoader?.UnloadCurrentLevel();

    public void OnLevelFailed()
    {
        SpawnInputManagerRef.SetInputEnabled(false);
        CameraMoverRef.Enabled = false;
        // Nothing is stored: a player who quits now starts the failed level again.
        Context.Events.Record(nameof(LevelFailEvent));
        SoundManager.Play(SoundKind.Lose);
        LevelFailEvent?.Invoke(_currentLevelIndex);
    }

    public void OnLevelCompleted(int finishedSoldierCount)
    {
        Context.Settings.SetInt(CurrentLevelKey, NextIndex(_currentLevelIndex));
        LastFinishedSoldierCount = finishedSoldierCount;
        Context.Events.Record(nameof(LevelUpEvent));
        SoundManager.Play(SoundKind.Win);
        LevelUpEvent?.Invoke(_currentLevelIndex);
    }

    /// <summary>A stored index out of range (an edited file, an old fault) is brought back into it, and the log says so.</summary>
    public static int ReadStoredLevel(int stored)
    {
        int index = Math.Clamp(stored, 0, MaxLevelIndex);
        if (index != stored) Log.Warning($"stored level index {stored} is outside 0..{MaxLevelIndex}; playing index {index}");
        return index;
    }

    static int NextIndex(int index) => Math.Min(index + 1, MaxLevelIndex);

    protected override void OnDestroySpecific()
    {
        if (_subscribedCounter is not null) _subscribedCounter.GameOverEvent -= OnLevelFailed;
        _subscribedCounter = null;
    }

    CameraMover CameraMoverRef => _cameraMover ??= CameraMover.Instance ?? throw MissingManager(nameof(CameraMover));
    SoldierCounter SoldierCounterRef => _soldierCounter ??= SoldierCounter.Instance ?? throw MissingManager(nameof(SoldierCounter));
    SpawnInputManager SpawnInputManagerRef => _spawnInputManager ??= SpawnInputManager.Instance ?? throw MissingManager(nameof(SpawnInputManager));

    GameContext Context => GameContext.Of(Scene);

    InvalidOperationException Missing(string field) =>
        new($"{nameof(LevelManager)} on '{Object.Name}' has no {field} set in the scene");

    static InvalidOperationException MissingManager(string manager) =>
        new($"the scene has no {manager}; the level manager needs one");
}
