namespace SketchSquad.Runtime.Input;

public enum TouchStage { Started, Moved, Still, Ended, Cancelled }
