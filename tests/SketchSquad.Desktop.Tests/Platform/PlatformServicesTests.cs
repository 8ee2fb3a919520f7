using SketchSquad.Desktop.Play;
using SketchSquad.Game.Util;
using SketchSquad.Host;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Platform;

namespace SketchSquad.Desktop.Tests.Platform;

/// <summary>The aids reach the window's services through the game, and say so in the log when a game has none.</summary>
public sealed class PlatformServicesTests : IDisposable
{
    sealed class RecordingCapture(GameHost host) : IScreenCapture
    {
        public int ScreenWidth => 720;
        public int ScreenHeight => 1280;
        public List<(string Path, int Frame)> Saves { get; } = new();

        public void SavePng(string path)
        {
            Saves.Add((path, host.Scene.Time.FrameCount));
            File.WriteAllBytes(path, [1]);
        }
    }

    sealed class RecordingClipboard : IClipboard
    {
        public string Text = "";
        public void SetText(string text) => Text = text;
        public string GetText() => Text;
    }

    readonly TestProfile _profile = new();
    readonly GameHost _host;

    public PlatformServicesTests() => _host = new GameHost(new GameHostOptions { Profile = _profile.Path });

    public void Dispose()
    {
        _host.Dispose();
        _profile.Dispose();
    }

    [Fact]
    public void A_capturer_without_its_own_screen_uses_the_games_and_writes_under_the_players_folder()
    {
        var capture = new RecordingCapture(_host);
        _host.Context.ScreenCapture = capture;
        var capturer = _host.Scene.Create("Capturer").Add(new ScreenCapturer { prefix = "menu" });
        _host.Step();

        capturer.shoot = true;
        _host.Step();

        var expected = Path.Combine(_host.Context.DataFolder, "ScreenShots", "menu_720x1280.png");
        Assert.Equal([(expected, 2)], capture.Saves);
        Assert.True(File.Exists(expected));
    }

    [Fact]
    public void The_windows_capture_frame_is_the_frame_shot_even_when_the_capturer_is_placed_for_it()
    {
        var capture = new RecordingCapture(_host);
        _host.Context.ScreenCapture = capture;
        var control = new CaptureControl(_host.Scene, [(3, "third")]);
        for (var i = 0; i < 4; i++)
        {
            control.BeforeStep(_host.Scene.Time.FrameCount + 1, keyPressed: false);
            _host.Step();
        }

        Assert.Equal([(Path.Combine(_host.Context.DataFolder, "ScreenShots", "third_720x1280.png"), 3)], capture.Saves);
    }

    [Fact]
    public void Headless_a_shot_and_a_copy_are_skipped_with_a_warning()
    {
        using var log = Log.Record();
        var capturer = _host.Scene.Create("Capturer").Add(new ScreenCapturer { prefix = "menu", shoot = true });
        _host.Step();
        _host.Step();

        Assert.False("level 3".CopyToClipboard());
        Assert.Null(capturer.LastPath);
        Assert.False(Directory.Exists(Path.Combine(_host.Context.DataFolder, "ScreenShots")));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no screen"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no system clipboard"));
    }

    [Fact]
    public void A_copy_goes_to_the_clipboard_of_the_game_running_on_the_thread()
    {
        var clipboard = new RecordingClipboard();
        _host.Context.Clipboard = clipboard;
        _host.Context.MakeCurrent();

        Assert.True("seed 42".CopyToClipboard());
        Assert.Equal("seed 42", clipboard.GetText());
    }
}
