namespace SketchSquad.Desktop.Frame;

/// <summary>Which of the game's own figures an instance is drawn as.</summary>
enum FigureKind { Soldier, Enemy }
