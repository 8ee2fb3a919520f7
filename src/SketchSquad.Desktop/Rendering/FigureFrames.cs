using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// The layout of the impostor atlas: a column for each kind of figure and each of <see cref="Turns"/> headings, a row
/// for each baked moment of a pose (8 of the run, 2 of the jump, 4 of the fight, 1 standing). Which cell shows a figure,
/// and which pose and phase a cell was baked at, are both here so that the two can never disagree.
/// </summary>
static class FigureFrames
{
    public const int Turns = 8;
    public const int RunFrames = 8;
    public const int JumpFrames = 2;
    public const int FightFrames = 4;
    public const int Rows = RunFrames + JumpFrames + FightFrames + 1;
    public const int Columns = Turns * 2;
    public const int CellWidth = 40;
    public const int CellHeight = 64;

    // Powers of two: the software sampler takes its quick path.
    public const int AtlasWidth = 1024;
    public const int AtlasHeight = 1024;

    /// <summary>
    /// A cell shows this many figure heights across and up around the figure's centre: tight, since every pixel of
    /// a quad costs the software renderer whether the figure covers it or not.
    /// </summary>
    public const float CellSpanAcross = 0.68f;
    public const float CellSpanUp = 1.14f;

    const int JumpRow = RunFrames;
    const int FightRow = JumpRow + JumpFrames;
    const int IdleRow = FightRow + FightFrames;

    /// <summary>The cell for a figure turned <paramref name="yaw"/> from the camera's heading.</summary>
    public static (int Column, int Row) Cell(FigureKind kind, float yaw, FigurePose pose, float phase)
    {
        var turn = Wrap((int)MathF.Round(yaw / (MathF.Tau / Turns)), Turns);
        var row = pose switch
        {
            FigurePose.Run => Wrap((int)MathF.Round(phase / (MathF.Tau / RunFrames)), RunFrames),
            FigurePose.Jump => JumpRow + Wrap((int)MathF.Round(phase / MathF.PI), JumpFrames),
            FigurePose.Fight => FightRow + Wrap((int)MathF.Floor(phase / (MathF.Tau / FightFrames)), FightFrames),
            _ => IdleRow,
        };
        return ((int)kind * Turns + turn, row);
    }

    /// <summary>What a cell was baked at: the figure's kind, turn, pose and phase.</summary>
    public static (FigureKind Kind, float Yaw, FigurePose Pose, float Phase) Baked(int column, int row)
    {
        var kind = (FigureKind)(column / Turns);
        var yaw = column % Turns * (MathF.Tau / Turns);
        if (row < JumpRow) return (kind, yaw, FigurePose.Run, row * (MathF.Tau / RunFrames));
        if (row < FightRow) return (kind, yaw, FigurePose.Jump, (row - JumpRow) * MathF.PI);
        // The punches swing at twice the phase: mid-quarter samples catch each arm out and back.
        if (row < IdleRow) return (kind, yaw, FigurePose.Fight, (row - FightRow + 0.5f) * (MathF.Tau / FightFrames));
        return (kind, yaw, FigurePose.Idle, 0f);
    }

    static int Wrap(int value, int count) => ((value % count) + count) % count;
}
