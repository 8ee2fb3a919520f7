namespace SketchSquad.Desktop.Frame;

public enum VerticalAlign { Top, Middle, Bottom }
