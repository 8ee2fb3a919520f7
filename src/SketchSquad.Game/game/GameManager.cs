namespace SketchSquad.Game.Game;

/// <summary>
/// Owns the game state, loads the stored level when the scene starts, turns the first press held inside the draw
/// zone into the start of the level, and turns the level events and popup buttons into popups and reloads.
/// </summary>
public sealed class GameManager : SingletonMB<GameManager>
{
    public const int TargetFrameRate = 60;
    public const int StartFrameThreshold = 30;

    public GameState CurrentGameState { get; set; } = GameState.Waiting;

    // Surface only: the start press and the level wiring come with the spawn input and the level manager.
    protected override void OnCreated() => Time.TargetFrameRate = TargetFrameRate;

    public void OnGameOver(int levelIndex) { }
    public void OnLevelUp(int levelIndex) { }
    public void OnReplayButtonClicked() { }
    public void OnNextLevelButtonCLicked() { }
}
