using SketchSquad.Runtime.Tweens;
using SketchSquad.Runtime.UI;
using Zandrel.Tools.Extensions;

namespace SketchSquad.Game.Util;

public static class Custom_DoTweenExtensions
{
    /// <summary>As the overload with a runner, on the tween runner of the game the calling thread runs.</summary>
    public static Tween<double> DONumberTextAnimate(this UiText target, double startValue, double endValue, float duration) =>
        target.DONumberTextAnimate(GameContext.Current.Tweens, startValue, endValue, duration);

    /// <summary>
    /// Counts the number shown in <paramref name="target"/> from <paramref name="startValue"/> to
    /// <paramref name="endValue"/> in its short form. The tween moves only by manual steps, so nothing changes
    /// unless a <see cref="DOTweenManualUpdater"/> (or a caller) steps <paramref name="runner"/>'s manual tweens.
    /// </summary>
    public static Tween<double> DONumberTextAnimate(this UiText target, TweenRunner runner, double startValue, double endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(runner);
        var counter = new Counter(target, startValue);
        return runner.Animate(counter.Get, counter.Set, endValue, duration)
            .WithTarget(target)
            .Manual()
            .WithEase(Ease.OutQuad);
    }

    sealed class Counter(UiText target, double current)
    {
        public double Get() => current;

        public void Set(double value)
        {
            current = value;
            target.Text = NumberUtils.DToStrMinified(value);
        }
    }
}
