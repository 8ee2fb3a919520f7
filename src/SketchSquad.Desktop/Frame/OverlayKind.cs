namespace SketchSquad.Desktop.Frame;

enum OverlayKind { Rectangle, Text }
