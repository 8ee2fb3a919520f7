namespace SketchSquad.Desktop.Frame;

/// <summary>What a figure's limbs are doing; the values are what the figure shader reads.</summary>
enum FigurePose { Run, Jump, Fight, Idle }
