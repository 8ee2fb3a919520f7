namespace SketchSquad.Runtime.Haptics;

/// <summary>One pulse as played: intensity and sharpness in 0..1, and the frame it was played in.</summary>
public readonly record struct HapticPulse(HapticKind Kind, float Intensity, float Sharpness, long Frame);
