namespace SketchSquad.Desktop.Frame;

public enum OverlayKind { Rectangle, Text }
