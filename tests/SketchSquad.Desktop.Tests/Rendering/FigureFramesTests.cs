using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.GameView;
using SketchSquad.Desktop.Rendering;

namespace SketchSquad.Desktop.Tests.Rendering;

public class FigureFramesTests
{
    [Fact]
    public void Every_cell_is_chosen_for_the_moment_it_was_baked_at()
    {
        var cells = new HashSet<(int, int)>();
        for (var column = 0; column < FigureFrames.Columns; column++)
        for (var row = 0; row < FigureFrames.Rows; row++)
        {
            var (kind, yaw, pose, phase) = FigureFrames.Baked(column, row);
            Assert.Equal((column, row), FigureFrames.Cell(kind, yaw, pose, phase));
            // A little either side of the baked moment still picks it.
            Assert.Equal((column, row), FigureFrames.Cell(kind, yaw + 0.1f, pose, phase + 0.05f));
            cells.Add((column, row));
        }
        Assert.Equal(FigureFrames.Columns * FigureFrames.Rows, cells.Count);
        Assert.True(FigureFrames.Columns * FigureFrames.CellWidth <= FigureFrames.AtlasWidth);
        Assert.True(FigureFrames.Rows * FigureFrames.CellHeight <= FigureFrames.AtlasHeight);
    }

    [Theory]
    [InlineData(-MathF.PI / 4, 7)]
    [InlineData(MathF.Tau * 3 + 0.01f, 0)]
    [InlineData(MathF.PI, 4)]
    public void Turns_and_phases_wrap_around(float yaw, int turn)
    {
        var (column, row) = FigureFrames.Cell(FigureKind.Enemy, yaw, FigurePose.Run, -MathF.Tau / 8);
        Assert.Equal(FigureFrames.Turns + turn, column);
        Assert.Equal(FigureFrames.RunFrames - 1, row);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 8f, false, false, 0f, "Run")]
    [InlineData(false, 0.5f, 0f, 0f, false, false, 0f, "Idle")]
    [InlineData(false, 8f, 0f, 0f, false, false, 1.2f, "Run")]
    [InlineData(false, 0f, 5f, 8f, false, true, 0f, "Jump")]
    [InlineData(false, 0f, 0.2f, 0f, false, true, 0f, "Idle")]
    [InlineData(true, 0f, 0f, 0f, false, false, MathF.PI, "Idle")]
    [InlineData(true, 0f, 0f, -7f, true, false, MathF.PI, "Fight")]
    [InlineData(false, -9f, 0f, 0f, true, false, -MathF.PI / 2, "Fight")]
    public void Figures_face_and_move_as_they_go(bool enemy, float vx, float vy, float vz, bool chasing, bool jumping,
        float yaw, string pose)
    {
        var kind = enemy ? FigureKind.Enemy : FigureKind.Soldier;
        var (facing, shown) = FigurePainter.Motion(kind, new System.Numerics.Vector3(vx, vy, vz), chasing, jumping);
        Assert.Equal(Enum.Parse<FigurePose>(pose), shown);
        Assert.Equal(MathF.Cos(yaw), MathF.Cos(facing), 0.05f);
        Assert.Equal(MathF.Sin(yaw), MathF.Sin(facing), 0.05f);
    }
}
