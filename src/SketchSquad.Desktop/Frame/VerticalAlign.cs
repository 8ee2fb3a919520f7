namespace SketchSquad.Desktop.Frame;

enum VerticalAlign { Top, Middle, Bottom }
