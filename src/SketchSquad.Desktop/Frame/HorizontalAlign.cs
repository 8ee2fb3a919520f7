namespace SketchSquad.Desktop.Frame;

public enum HorizontalAlign { Left, Center, Right }
