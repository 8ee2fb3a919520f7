namespace SketchSquad.Runtime.Synthesis;

/// <summary>Note numbers on the usual keyboard scale: 60 is middle C, 69 the 440 Hz A, twelve steps an octave.</summary>
public static class Pitch
{
    public static float Frequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
