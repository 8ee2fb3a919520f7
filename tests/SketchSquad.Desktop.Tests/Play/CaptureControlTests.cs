using SketchSquad.Desktop.Play;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Platform;

namespace SketchSquad.Desktop.Tests.Play;

using Scene = SketchSquad.Runtime.Scene.Scene;

public sealed class CaptureControlTests : IDisposable
{
    sealed class FrameCapture(Scene scene) : IScreenCapture
    {
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public List<(int Frame, string File)> Saves { get; } = new();
        public void SavePng(string path) => Saves.Add((scene.Time.FrameCount, Path.GetFileName(path)));
    }

    readonly TestProfile _profile = new();
    readonly Scene _scene = new();
    readonly FrameLoop _loop;
    readonly FrameCapture _capture;

    public CaptureControlTests()
    {
        _loop = new FrameLoop(_scene);
        _capture = new FrameCapture(_scene);
    }

    public void Dispose() => _profile.Dispose();

    CaptureControl Control(params (int, string)[] captures)
    {
        var control = new CaptureControl(_scene, captures);
        control.Capturer.Capture = _capture;
        control.Capturer.Folder = _profile.Path;
        return control;
    }

    // What the window's loop does: ask before the step, with the frame about to run.
    void Frame(CaptureControl control, bool key = false, bool held = false)
    {
        control.BeforeStep(held ? _scene.Time.FrameCount : _scene.Time.FrameCount + 1, key);
        if (!held) _loop.Step();
    }

    [Fact]
    public void Each_capture_frame_is_shot_in_that_frame_under_its_prefix_and_the_key_uses_the_last_prefix()
    {
        var control = Control((3, "early"), (5, "late"));
        for (var i = 0; i < 6; i++) Frame(control, key: i == 5);

        Assert.Equal([(3, "early_540x960.png"), (5, "late_540x960.png"), (6, "late_540x960.png")], _capture.Saves);
    }

    [Fact]
    public void A_held_frame_is_not_shot_twice_and_a_key_pressed_meanwhile_waits_for_the_next_frame()
    {
        var control = Control((2, "shot"));
        Frame(control);
        Frame(control);
        Frame(control, held: true);
        Frame(control, key: true, held: true);
        Frame(control);

        Assert.Equal([(2, "shot_540x960.png"), (3, "shot_540x960.png")], _capture.Saves);
    }

    [Fact]
    public void The_scenes_own_capturer_is_used_and_without_captures_the_key_keeps_its_prefix()
    {
        var own = _scene.Create("Capturer").Add(new ScreenCapturer { prefix = "designer" });
        var control = Control();
        Frame(control, key: true);

        Assert.Same(own, control.Capturer);
        Assert.Equal([(1, "designer_540x960.png")], _capture.Saves);
        Assert.Equal(CaptureControl.DefaultPrefix, new CaptureControl(new Scene(), []).Capturer.prefix);
    }

    [Fact]
    public void Without_a_shot_the_scene_gets_no_capturer()
    {
        var control = new CaptureControl(_scene, [(9, "later")]);
        for (var i = 0; i < 5; i++) Frame(control);

        Assert.Empty(_scene.Objects);
    }
}
