namespace SketchSquad.Game.Analytics;

/// <summary>What the end of a progression reports: play time in whole seconds and whether the level was won.</summary>
public readonly record struct ProgressionParameters(long Duration, bool SuccessfulCompletion);
