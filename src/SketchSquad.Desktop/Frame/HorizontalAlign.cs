namespace SketchSquad.Desktop.Frame;

enum HorizontalAlign { Left, Center, Right }
