using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.Util;
using SketchSquad.Host;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Platform;

namespace SketchSquad.Game.Tests.Util;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class ScreenCapturerTests : IDisposable
{
    /// <summary>Stands in for the window: writes which frame it was asked in, so a test can tell files apart.</summary>
    sealed class FakeCapture(Scene scene) : IScreenCapture
    {
        public int ScreenWidth { get; set; } = 540;
        public int ScreenHeight { get; set; } = 960;
        public List<(string Path, int Frame, bool AfterFrameSteps)> Saves { get; } = new();
        public bool FrameStepsDone;

        public void SavePng(string path)
        {
            Saves.Add((path, scene.Time.FrameCount, FrameStepsDone));
            File.WriteAllText(path, $"frame {scene.Time.FrameCount}");
        }
    }

    readonly TestProfile _folder = new();
    readonly Scene _scene = new();
    readonly FrameLoop _loop;
    readonly FakeCapture _capture;
    readonly ScreenCapturer _capturer;

    public ScreenCapturerTests()
    {
        _loop = new FrameLoop(_scene);
        _capture = new FakeCapture(_scene);
        _loop.FrameStarted += _ => _capture.FrameStepsDone = false;
        _loop.EndOfFrame += _ => _capture.FrameStepsDone = true;
        _capturer = _scene.Create("capturer").Add(new ScreenCapturer { prefix = "level3", Capture = _capture, Folder = _folder.Path });
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_shot_is_saved_at_the_end_of_the_frame_under_its_prefix_and_screen_size()
    {
        _loop.Step();
        Assert.Empty(_capture.Saves);

        _capturer.shoot = true;
        _loop.Step();

        Assert.False(_capturer.shoot);
        var save = Assert.Single(_capture.Saves);
        Assert.Equal(Path.Combine(_folder.Path, "ScreenShots", "level3_540x960.png"), save.Path);
        Assert.Equal((2, true), (save.Frame, save.AfterFrameSteps));
        Assert.Equal(save.Path, _capturer.LastPath);
        _loop.StepFrames(3);
        Assert.Single(_capture.Saves);
    }

    [Fact]
    public void The_same_prefix_and_size_replace_the_earlier_file_and_a_new_size_makes_a_new_one()
    {
        _capturer.shoot = true;
        _loop.Step();
        _loop.Step();
        _capturer.shoot = true;
        _loop.Step();
        string path = Path.Combine(_folder.Path, "ScreenShots", "level3_540x960.png");
        Assert.Equal("frame 3", File.ReadAllText(path));

        _capture.ScreenWidth = 1080;
        _capturer.shoot = true;
        _loop.Step();
        Assert.True(File.Exists(Path.Combine(_folder.Path, "ScreenShots", "level3_1080x960.png")));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_folder.Path, "ScreenShots")).Length);
    }

    [Theory]
    [InlineData("level3", 540, 960, "ScreenShots/level3_540x960.png")]
    [InlineData("", 1, 2, "ScreenShots/_1x2.png")]
    [InlineData("../../evil", 10, 10, "ScreenShots/.._.._evil_10x10.png")]
    [InlineData("a\\b", 10, 10, "ScreenShots/a_b_10x10.png")]
    public void Paths_stay_inside_the_screenshot_folder(string prefix, int width, int height, string expected) =>
        Assert.Equal(expected, ScreenCapturer.RelativePath(prefix, width, height));

    [Fact]
    public void Without_a_screen_the_shot_is_skipped_with_a_warning()
    {
        // A headless game has no screen to capture.
        using var game = new GameHost(new GameHostOptions { Profile = _folder.Path });
        var capturer = game.Scene.Create("capturer").Add(new ScreenCapturer { prefix = "level3" });
        using var log = Log.Record();
        capturer.shoot = true;
        game.Step();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no screen"));
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, "ScreenShots")));
    }
}
