namespace SketchSquad.Desktop.Frame;

/// <summary>Where a text sits in the frame's character store.</summary>
readonly record struct TextRange(int Start, int Length);
