using System.Globalization;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.Tweens;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.UI;

/// <summary>The level caption and the progress bar, which glides toward each reported value instead of jumping.</summary>
public sealed class LevelProgressController : SceneComponent
{
    public const string CaptionPrefix = "Lv. ";
    public const float SlideDuration = 0.5f;

    [Setting] UiSlider? _levelSlider;
    [Setting] UiText? _levelText;
    Tween<float>? _slideTween;

    public UiSlider? LevelSlider { get => _levelSlider; set => _levelSlider = value; }
    public UiText? LevelText { get => _levelText; set => _levelText = value; }

    /// <summary>The bar's reusable tween; none at first and after each level change.</summary>
    public Tween<float>? SlideTween => _slideTween;

    /// <summary>Shows the 1-based level number and empties the bar.</summary>
    public void SetLevelIndex(int levelIndex)
    {
        // Killed without completing: the bar is set to 0 right after anyway.
        _slideTween?.Kill(complete: false);
        _slideTween = null;
        Slider.Value = 0f;
        Text.Text = CaptionPrefix + levelIndex.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Aims the bar at <paramref name="progress"/>; called every frame, it restarts from where the bar is.</summary>
    public void SetProgress(float progress)
    {
        var slider = Slider;
        if (_slideTween is { IsAlive: true } tween)
        {
            tween.Play();
            tween.ReAim(slider.Value, progress, SlideDuration);
            return;
        }
        _slideTween = CreateSlide(GameContext.Of(Scene).Tweens, slider, progress);
    }

    // Its own method so the lambdas' closure is made here, once, not on every call of SetProgress.
    static Tween<float> CreateSlide(TweenRunner tweens, UiSlider slider, float progress) =>
        tweens.Animate(() => slider.Value, value => slider.Value = value, progress, SlideDuration).KeptAlive();

    UiSlider Slider => _levelSlider ?? throw Missing(nameof(_levelSlider));
    UiText Text => _levelText ?? throw Missing(nameof(_levelText));

    InvalidOperationException Missing(string field) =>
        new($"{nameof(LevelProgressController)} on '{Object.Name}' has no {field} set in the scene");
}
