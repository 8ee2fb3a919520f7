namespace SketchSquad.Runtime.Sound;

/// <summary>One effect as requested: its kind, the volume to play it at (0..1) and the frame it was requested in.</summary>
public readonly record struct SoundRequest(SoundKind Kind, float Volume, long Frame);
