using SketchSquad.Game.Camera;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.UI;
using SketchSquad.Host;
using SketchSquad.Runtime.Haptics;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Game.Tests.UI;

public class UIControllerTests
{
    sealed class Overlay : IDisposable
    {
        public Overlay(TestProfile profile, int? storedVibration)
        {
            Pointer = new ScriptedInputSource(new(540, 960));
            Host = new GameHost(new GameHostOptions { Profile = profile.Path, Input = Pointer });
            if (storedVibration is int v) Host.Context.Settings.SetInt(VibrationManager.IsVibrationOn, v);
            Host.Scene.Create("Vibration").Add<VibrationManager>();
            Elements = new OverlayFixture(Host.Context);
            Controller = Elements.AddController(Host.Context);
            Host.Context.Events.Raised += (_, name) => Events.Add(name);
        }

        public GameHost Host { get; }
        public ScriptedInputSource Pointer { get; }
        public OverlayFixture Elements { get; }
        public UIController Controller { get; }
        public List<string> Events { get; } = new();

        public void Click(System.Numerics.Vector2 point)
        {
            Pointer.Press(point);
            Host.Step();
            Pointer.Release();
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void The_switch_starts_from_the_stored_choice_and_writes_it_back(int? stored, bool on)
    {
        using var profile = new TestProfile();
        using var overlay = new Overlay(profile, stored);
        var context = overlay.Host.Context;

        Assert.Equal(on, overlay.Elements.HapticToggle.IsOn);
        Assert.Equal(on, overlay.Elements.HapticOn.ActiveSelf);
        Assert.Equal(!on, overlay.Elements.HapticOff.ActiveSelf);
        Assert.Equal(on ? 1 : 0, context.Settings.GetInt(VibrationManager.IsVibrationOn, -1));
        Assert.Equal(on, context.Haptics.IsEnabled);
        Assert.Equal(on ? [HapticKind.SoftImpact] : [], context.HapticsRecorder.Pulses.Select(p => p.Kind));
    }

    [Fact]
    public void Tapping_the_switch_flips_looks_store_and_facility_and_the_next_game_restores_it()
    {
        using var profile = new TestProfile();
        using (var overlay = new Overlay(profile, null))
        {
            overlay.Click(overlay.Elements.HapticToggle.Rect.Center);

            Assert.False(overlay.Elements.HapticToggle.IsOn);
            Assert.False(overlay.Elements.HapticOn.ActiveSelf);
            Assert.True(overlay.Elements.HapticOff.ActiveSelf);
            Assert.Equal(0, overlay.Host.Context.Settings.GetInt(VibrationManager.IsVibrationOn, -1));
            Assert.False(overlay.Host.Context.Haptics.IsEnabled);
        }

        using var next = new Overlay(profile, null);
        Assert.False(next.Elements.HapticToggle.IsOn);
        Assert.False(next.Host.Context.Haptics.IsEnabled);
        Assert.Empty(next.Host.Context.HapticsRecorder.Pulses);

        next.Click(next.Elements.HapticToggle.Rect.Center);
        Assert.True(next.Host.Context.Haptics.IsEnabled);
        Assert.Equal([HapticKind.SoftImpact], next.Host.Context.HapticsRecorder.Pulses.Select(p => p.Kind));
    }

    [Fact]
    public void Replay_hides_both_popups_then_raises_one_event()
    {
        using var profile = new TestProfile();
        using var overlay = new Overlay(profile, 0);
        int raised = 0;
        bool popupHiddenFirst = false;
        overlay.Controller.ReplaBtnClickedEvent += () =>
        {
            raised++;
            popupHiddenFirst = !overlay.Elements.GameOver.ActiveSelf;
        };
        overlay.Controller.ShowGameOver();

        overlay.Click(overlay.Elements.Replay.Rect.Center);

        Assert.Equal(1, raised);
        Assert.True(popupHiddenFirst);
        Assert.Equal(["ReplaBtnClickedEvent", "Sound:Button"], overlay.Events);
    }

    [Fact]
    public void Level_up_replaces_the_game_over_popup_and_next_level_hides_it_but_leaves_the_tutorial()
    {
        using var profile = new TestProfile();
        using var overlay = new Overlay(profile, 0);
        int raised = 0;
        overlay.Controller.NextLevelBtnClickedEvent += () => raised++;
        overlay.Controller.ShowGameOver();
        overlay.Controller.ShowLevelUp();
        Assert.False(overlay.Elements.GameOver.ActiveSelf);
        Assert.True(overlay.Elements.LevelUp.ActiveSelf);

        overlay.Click(overlay.Elements.NextLevel.Rect.Center);

        Assert.Equal(1, raised);
        Assert.False(overlay.Elements.LevelUp.ActiveSelf);
        Assert.True(overlay.Elements.Tutorial.ActiveSelf);
    }

    [Fact]
    public void Input_frame_and_tutorial_follow_their_switches()
    {
        using var profile = new TestProfile();
        using var overlay = new Overlay(profile, 0);
        overlay.Controller.SetInputEnabled(false);
        overlay.Controller.HideTutorial();
        Assert.False(overlay.Elements.InputFrame.ActiveSelf);
        Assert.False(overlay.Elements.Tutorial.ActiveSelf);
        overlay.Controller.SetInputEnabled(true);
        overlay.Controller.ShowTutorial();
        Assert.True(overlay.Elements.InputFrame.ActiveSelf);
        Assert.True(overlay.Elements.Tutorial.ActiveSelf);
    }

    [Fact]
    public void A_missing_scene_reference_names_the_field()
    {
        using var profile = new TestProfile();
        using var overlay = new Overlay(profile, 0);
        overlay.Controller.SoldierCountText = null;
        var error = Assert.Throws<InvalidOperationException>(() => overlay.Controller.SetSoldierTextCount(3));
        Assert.Contains("_soldierCountText", error.Message);
    }
}
