namespace SketchSquad.Runtime.Synthesis;

/// <summary>
/// The waveforms as functions of phase (in cycles) and of a sample's index for the noises, so any stretch of a
/// note renders the same whichever thread renders it and wherever the stretch starts.
/// </summary>
public static class Oscillator
{
    public static float Sample(Waveform waveform, double phase, long noiseIndex, float duty = 0.5f)
    {
        float p = (float)(phase - Math.Floor(phase));
        return waveform switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
            Waveform.Square => p < duty ? 0.8f : -0.8f,
            Waveform.Saw => 2f * p - 1f,
            Waveform.Noise => Noise(noiseIndex),
            Waveform.Hiss => 0.5f * (Noise(noiseIndex) - Noise(noiseIndex - 1)),
            _ => throw new ArgumentOutOfRangeException(nameof(waveform), waveform, "unknown waveform"),
        };
    }

    /// <summary>A value in [-1, 1) that depends only on the index (an integer hash, not a random stream).</summary>
    public static float Noise(long index)
    {
        ulong x = (ulong)index * 0x9E3779B97F4A7C15UL;
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 29;
        return (int)(x >> 32) / 2147483648f;
    }
}
