using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.GameView;
using SketchSquad.Game;
using SketchSquad.Host;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Desktop.Tests.GameView;

public sealed class FeedbackEffectsTests
{
    static string ShippedScene()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "scene.json");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("no content/scene.json above " + AppContext.BaseDirectory);
    }

    // The first level played through the real loop with two strokes, a frame built after every step.
    [Fact]
    public void Numbers_badge_and_confetti_come_and_go_with_the_level_and_nothing_is_left_behind()
    {
        using var profile = new TestProfile();
        var screen = new Vector2(540, 960);
        var pointer = new ScriptedInputSource(screen);
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path, Input = pointer, DeterministicPhysics = true });
        host.LoadScene(ShippedScene());
        var builder = new GameFrameBuilder(host.Context);
        var frame = new RenderFrame();
        int mostNumbers = 0, badgeFrames = 0, firstConfetti = -1, lastConfetti = -1, finishLine = -1, wonFrame = -1, fadeFrames = 0;
        for (var f = 1; f <= 2900; f++)
        {
            if (f is >= 35 and <= 95) pointer.Press(Vector2.Lerp(new(0.55f, 0.78f), new(0.92f, 0.78f), (f - 35) / 60f) * screen);
            else if (f is >= 96 and <= 156) pointer.Press(Vector2.Lerp(new(0.92f, 0.86f), new(0.55f, 0.86f), (f - 96) / 60f) * screen);
            else if (pointer.Held) pointer.Release();
            host.Step();
            builder.Fill(frame, (int)screen.X, (int)screen.Y, showDebug: false);
            mostNumbers = Math.Max(mostNumbers, builder.Effects.NumbersShowing);
            if (f <= 100 && frame.Overlay.ToArray().Any(o => o.Kind == OverlayKind.Rectangle && o.Rect.Width == screen.X && o.Rect.Y == 0 && o.Colour.R == 0 && o.Colour.A > 0)) fadeFrames++;
            if (host.Entities.Query().WithAll<SketchSquad.Game.Simulation.Components.SoldierTag>().Build().Count > 0) badgeFrames++;
            var state = GameManager.Instance!.CurrentGameState;
            if (finishLine < 0 && state == GameState.CompletedOnGates) finishLine = f;
            if (wonFrame < 0 && state == GameState.Completed) wonFrame = f;
            if (builder.Effects.Celebrating)
            {
                if (firstConfetti < 0) firstConfetti = f;
                lastConfetti = f;
            }
        }

        Assert.True(mostNumbers > 0, "no number floated up over the level");
        Assert.True(badgeFrames > 600);
        // The level fades in over its first half second.
        Assert.InRange(fadeFrames, 20, 31);
        // Confetti starts as the squad reaches the castle, after the finish line and before the win is declared, and
        // falls for its six seconds.
        Assert.True(finishLine > 0 && wonFrame > finishLine, $"finish line at {finishLine}, won at {wonFrame}");
        Assert.InRange(firstConfetti, finishLine + 1, wonFrame);
        Assert.Equal(FeedbackEffects.ConfettiLife * 60, lastConfetti - firstConfetti + 1, 1.5);
        // The castle's board ends on the number the popup shows.
        var labels = frame.Labels.ToArray().Select(l => frame.TextOf(l.Text).ToString()).ToList();
        var saved = LevelManager.Instance!.LastFinishedSoldierCount;
        Assert.True(saved > 0);
        Assert.Contains("SAVED", labels);
        Assert.Contains(saved.ToString(System.Globalization.CultureInfo.InvariantCulture), labels);
        // Nothing outlives the level: every number has gone, no confetti is drawn.
        Assert.Equal(0, builder.Effects.NumbersShowing);
        Assert.False(builder.Effects.Celebrating);
    }
}
