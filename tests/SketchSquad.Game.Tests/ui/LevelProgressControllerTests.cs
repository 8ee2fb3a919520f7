using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Game.UI;
using SketchSquad.Host;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Tests.UI;

public class LevelProgressControllerTests
{
    /// <summary>Reports one progress value a frame from its per-frame step, as the level does.</summary>
    sealed class ProgressReporter : SceneComponent
    {
        public LevelProgressController? Target;
        public float? Value;

        protected override void OnFrameStep()
        {
            if (Value is float v) Target!.SetProgress(v);
        }
    }

    static (GameHost, LevelProgressController, OverlayFixture, ProgressReporter) Game(TestProfile profile)
    {
        var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        var overlay = new OverlayFixture(host.Context);
        var bar = host.Scene.Create("Bar").Add(new LevelProgressController { LevelSlider = overlay.Slider, LevelText = overlay.Text });
        var reporter = host.Scene.Create("Reporter").Add(new ProgressReporter { Target = bar });
        return (host, bar, overlay, reporter);
    }

    [Fact]
    public void A_new_level_shows_its_number_and_an_empty_bar_without_a_tween()
    {
        using var profile = new TestProfile();
        var (host, bar, overlay, reporter) = Game(profile);
        using var _ = host;
        reporter.Value = 0.8f;
        host.Step(10);
        reporter.Value = null;

        bar.SetLevelIndex(12);

        Assert.Equal("Lv. 12", overlay.Text.Text);
        Assert.Equal(0f, overlay.Slider.Value);
        Assert.Null(bar.SlideTween);
        host.Step(40);
        Assert.Equal(0f, overlay.Slider.Value);
    }

    [Fact]
    public void A_second_value_re_aims_the_same_tween_from_where_the_bar_is()
    {
        using var profile = new TestProfile();
        var (host, bar, overlay, _) = Game(profile);
        using var __ = host;
        bar.SetProgress(0.3f);
        var tween = bar.SlideTween;
        host.Step(15);
        float reached = overlay.Slider.Value;
        Assert.InRange(reached, 0.01f, 0.29f);

        bar.SetProgress(0.6f);

        Assert.Same(tween, bar.SlideTween);
        Assert.Equal(1, host.Context.Tweens.Count);
        Assert.Equal(reached, tween!.StartValue);
        Assert.Equal(0.6f, tween.EndValue);
        host.Step(29);
        Assert.True(overlay.Slider.Value < 0.6f, "the re-aimed tween takes another 0.5 s");
        host.Step(2);
        Assert.Equal(0.6f, overlay.Slider.Value, 0.0001f);

        // Re-aimed every frame, the bar allocates nothing.
        bar.SetProgress(0.7f);
        int step = 0;
        Assert.Equal(0, SteadyAllocation.Of(() => { for (int i = 0; i < 100; i++) bar.SetProgress(0.7f + step++ * 0.001f); }));
    }

    [Fact]
    public void A_completed_tween_stays_alive_and_runs_again_for_the_next_value()
    {
        using var profile = new TestProfile();
        var (host, bar, overlay, _) = Game(profile);
        using var __ = host;
        bar.SetProgress(1f);
        host.Step(31);
        Assert.Equal(1f, overlay.Slider.Value, 0.0001f);
        Assert.True(bar.SlideTween!.IsAlive);

        bar.SetProgress(0.5f);
        host.Step(31);
        Assert.Equal(0.5f, overlay.Slider.Value, 0.0001f);
        Assert.Equal(1, host.Context.Tweens.Count);
    }

    [Fact]
    public void Reported_every_frame_the_bar_glides_without_making_new_tweens()
    {
        using var profile = new TestProfile();
        var (host, bar, overlay, reporter) = Game(profile);
        using var _ = host;
        reporter.Value = 0.5f;
        host.Step();
        var tween = bar.SlideTween;
        float previous = overlay.Slider.Value;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.True(overlay.Slider.Value >= previous);
            previous = overlay.Slider.Value;
        }
        Assert.Same(tween, bar.SlideTween);
        Assert.Equal(1, host.Context.Tweens.Count);
        Assert.InRange(overlay.Slider.Value, 0.45f, 0.5f);
    }
}
