using SketchSquad.Game;

namespace SketchSquad.Host.Bot;

/// <summary>How one script played: the end, the crowd, and every death with its cause and place along the track.</summary>
public sealed record PlayOutcome
{
    public required GameState State { get; init; }

    /// <summary>The frame the game ended in (won or lost), or the last frame played when it did not end.</summary>
    public required int EndFrame { get; init; }

    /// <summary>Soldiers at the castle (jumping) when the level was won; 0 otherwise.</summary>
    public required int AtCastle { get; init; }

    public required int PeakCrowd { get; init; }

    /// <summary>The frame the level started in and the frame the finish line was first crossed, or 0.</summary>
    public required int StartFrame { get; init; }
    public required int FinishLineFrame { get; init; }

    public required IReadOnlyList<(DeathCause Cause, float Z)> Deaths { get; init; }

    /// <summary>Won: the level completed with soldiers at the castle.</summary>
    public bool Won => State == GameState.Completed && AtCastle > 0;
}
