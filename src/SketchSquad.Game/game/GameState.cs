namespace SketchSquad.Game;

/// <summary>Where the current level stands; held by <see cref="GameManager.CurrentGameState"/>.</summary>
public enum GameState
{
    /// <summary>No level of this run has been started yet.</summary>
    Waiting = 0,

    /// <summary>The player pressed inside the draw zone; soldiers are drawn and run.</summary>
    Started = 1,

    /// <summary>No soldier was left while the level was started.</summary>
    Failed = 2,

    /// <summary>The level is won and its end has been reached.</summary>
    Completed = 3,

    /// <summary>Soldiers reached the finish; the level counts as won and its end is pending.</summary>
    CompletedOnGates = 4,
}
