namespace SketchSquad.Desktop.Window;

/// <summary>
/// One window frame's times in milliseconds: the work (from its start until both the drawing and the next step were
/// done), the drawing alone, the step alone, and the interval since the previous frame began.
/// </summary>
readonly record struct FrameTiming(double Work, double Draw, double Step, double Interval);
