namespace SketchSquad.Game.Analytics;

public enum ProgressionStatus { Start, Complete, Fail }
