using System.Numerics;
using SketchSquad.Desktop.Input;
using SketchSquad.Desktop.Play;
using SketchSquad.Desktop.Window;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Desktop.Tests.Play;

/// <summary>
/// A stroke in a 1280x720 window, through the window's own input path (latch, column, input source) into a shipped
/// level: the game plays in the portrait column x 437..842, its draw zone the lower third of it.
/// </summary>
public sealed class ColumnInputTests : IDisposable
{
    readonly TestProfile _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(20f, 20f, 0)]      // far left of the window, by the draw zone's height: never reaches the ground
    [InlineData(1260f, 1260f, 0)]  // far right
    [InlineData(20f, 640f, 0)]     // a press beside the column held into the draw zone
    [InlineData(460f, 460f, 1)]    // the column's far left, inside the draw zone
    [InlineData(640f, 20f, 1)]     // a stroke from inside dragged out keeps its soldiers and adds none beside
    public void Only_points_in_the_column_reach_the_ground(float fromX, float toX, int spawns)
    {
        var options = PlayOptions.Parse(["--level", "1"], out var error) ?? throw new InvalidOperationException(error);
        var input = new WindowInputSource();
        using var host = options.Run.CreateGame(_folder.Path, input, deterministicPhysics: true, UiRoot.PortraitReference, keepLog: false);
        var spawned = new List<Vector2>();
        var point = Vector2.Zero;
        host.Context.Events.Raised += (_, name) => { if (name == "SpawnEvent") spawned.Add(point); };
        var column = ViewColumn.Fit(1280, 720, UiRoot.PortraitReference);
        var latch = new PointerLatch();
        const int press = 5, release = 45;
        for (var frame = 1; frame <= 60; frame++)
        {
            var t = Math.Clamp((frame - press) / (float)(release - press), 0f, 1f);
            point = new Vector2(fromX + (toX - fromX) * t, 560f);
            latch.Feed(frame >= press && frame < release, frame == press, frame == release, column.Contains(point));
            input.Set(latch.Advance(column.ToColumn(point)), [], new Vector2(column.Width, column.Height));
            host.Step();
        }
        Assert.Equal(spawns > 0, spawned.Count > 0);
        Assert.All(spawned, p => Assert.True(column.Contains(p), $"a soldier drawn at {p}, beside the column"));
    }

    // The vibration switch sits at the column's top right: x 788, y 112 of a 1280x720 window.
    [Theory]
    [InlineData(788f, 1)]
    [InlineData(1200f, 0)] // the same height beside the column
    public void A_click_shorter_than_a_frame_presses_a_button_in_the_column_only(float windowX, int toggles)
    {
        var options = PlayOptions.Parse(["--level", "1"], out var error) ?? throw new InvalidOperationException(error);
        var input = new WindowInputSource();
        using var host = options.Run.CreateGame(_folder.Path, input, deterministicPhysics: true, UiRoot.PortraitReference, keepLog: false);
        var column = ViewColumn.Fit(1280, 720, UiRoot.PortraitReference);
        var latch = new PointerLatch();
        var point = new Vector2(windowX, 112f);
        var before = host.Context.Settings.GetInt("IsVibrationOn", 1);
        for (var frame = 1; frame <= 10; frame++)
        {
            // Down and up between two frames, each seen by one of the window's millisecond reads.
            if (frame == 5)
            {
                latch.Feed(true, true, false, column.Contains(point));
                latch.Feed(false, false, true, column.Contains(point));
            }
            else latch.Feed(false, false, false, column.Contains(point));
            input.Set(latch.Advance(column.ToColumn(point)), [], new Vector2(column.Width, column.Height));
            host.Step();
        }
        var after = host.Context.Settings.GetInt("IsVibrationOn", 1);
        Assert.Equal(toggles == 1, before != after);
    }
}
