namespace SketchSquad.Runtime.Tweens;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopMode
{
    /// <summary>Jump back to the start value and play forward again.</summary>
    Restart,

    /// <summary>Play every second loop backwards, so the value goes out and comes back.</summary>
    Yoyo,
}
