namespace SketchSquad.Desktop.Rendering;

/// <summary>What the window tells the renderer beside the frame: the switches and the last frame's time.</summary>
readonly record struct DrawStatus(bool Paused, bool ShowDebug, double FrameMilliseconds);
