namespace SketchSquad.Runtime.Tweens;

public enum TweenState
{
    Playing,
    Paused,

    /// <summary>Reached its end; only a kept-alive tween stays in this state, the others are killed at once.</summary>
    Completed,

    /// <summary>Removed from its runner; it can no longer be played or re-aimed.</summary>
    Killed,
}
