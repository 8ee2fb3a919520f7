using SketchSquad.Game.Input;
using SketchSquad.Game.UI;
using SketchSquad.Game.Util;

namespace SketchSquad.Game;

/// <summary>
/// Owns the game state, loads the stored level when the scene starts, turns the first press held inside the draw
/// zone into the start of the level, and turns the level events and popup buttons into popups and reloads.
/// </summary>
public sealed class GameManager : SingletonMB<GameManager>
{
    public const int TargetFrameRate = 60;

    /// <summary>The start press counts only after this many frames of the run.</summary>
    public const int StartFrameThreshold = 30;

    LevelManager? _levelManager;
    UIController? _uiController;
    SpawnInputManager? _spawnInputManager;

    [ReadonlyField]
    public GameState CurrentGameState { get; set; } = GameState.Waiting;

    // Replaces the base registration: this manager is found by lookup on first use.
    protected override void OnCreated() => Time.TargetFrameRate = TargetFrameRate;

    protected override void OnSceneStart()
    {
        _levelManager = LevelManager.Instance ?? throw Missing(nameof(LevelManager));
        _levelManager.LevelUpEvent += OnLevelUp;
        _levelManager.LevelFailEvent += OnGameOver;

        _uiController = UIController.Instance ?? throw Missing(nameof(UIController));
        _uiController.ReplaBtnClickedEvent += OnReplayButtonClicked;
        _uiController.NextLevelBtnClickedEvent += OnNextLevelButtonCLicked;

        _spawnInputManager = SpawnInputManager.Instance ?? throw Missing(nameof(SpawnInputManager));

        _levelManager.LoadCurrentLevel(false);
        _uiController.SetLevel(_levelManager.GetCurrentLevelValue());
    }

    protected override void OnFrameStep()
    {
        // Frames since the run began, not since the level loaded.
        if (Time.FrameCount <= StartFrameThreshold) return;
        if (!Input.PointerHeld) return;
        if (!_spawnInputManager!.IsInsideDrawZone()) return;
        if (!_spawnInputManager.CanStartAt(_spawnInputManager.GetSpawnPosition())) return;

        Enabled = false;
        CurrentGameState = GameState.Started;
        _uiController!.HideTutorial();
        _levelManager!.StartLevel();
    }

    public void OnGameOver(int levelIndex) => _uiController!.ShowGameOver();

    public void OnLevelUp(int levelIndex) => _uiController!.ShowLevelUp();

    public void OnReplayButtonClicked()
    {
        Enabled = true;
        _uiController!.ShowTutorial();
        _levelManager!.LoadCurrentLevel(true);
        _uiController.SetLevel(_levelManager.GetCurrentLevelValue());
        _uiController.SetLevelProgress(0);
    }

    public void OnNextLevelButtonCLicked()
    {
        Enabled = true;
        _uiController!.ShowTutorial();
        _levelManager!.LoadNextLevel();
        _uiController.SetLevel(_levelManager.GetCurrentLevelValue());
        _uiController.SetLevelProgress(0);
    }

    static InvalidOperationException Missing(string manager) => new($"the scene has no {manager}; the game manager needs one");
}
