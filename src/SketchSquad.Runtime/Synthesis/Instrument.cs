namespace SketchSquad.Runtime.Synthesis;

/// <summary>
/// A voice: a waveform shaped by an envelope, with an optional pitch slide (octaves per second, negative falls),
/// vibrato, a second detuned oscillator for width, and a place in the stereo field (-1 left .. 1 right).
/// </summary>
public readonly record struct Instrument(
    Waveform Waveform,
    Envelope Envelope,
    float Gain = 1f,
    float Pan = 0f,
    float Slide = 0f,
    float VibratoDepth = 0f,
    float VibratoRate = 5f,
    float Detune = 0f,
    float Duty = 0.5f)
{
    /// <summary>The sample <paramref name="t"/> seconds into a note of <paramref name="frequency"/> held for <paramref name="held"/> seconds.</summary>
    public float Sample(float frequency, float t, float held, long noiseIndex)
    {
        float level = Envelope.Level(t, held);
        if (level <= 0f) return 0f;
        double phase = Phase(frequency, t);
        float value = Oscillator.Sample(Waveform, phase, noiseIndex, Duty);
        if (Detune != 0f) value = 0.5f * (value + Oscillator.Sample(Waveform, phase * (1.0 + Detune), noiseIndex, Duty));
        return value * level * Gain;
    }

    /// <summary>Seconds the note sounds after it is let go.</summary>
    public float Tail => MathF.Max(Envelope.Release, 0f);

    double Phase(float frequency, float t)
    {
        double phase = Slide == 0f
            ? frequency * (double)t
            // The integral of f·2^(slide·t): the pitch glides without a jump in phase.
            : frequency * (Math.Pow(2.0, Slide * (double)t) - 1.0) / (Slide * Math.Log(2.0));
        if (VibratoDepth != 0f)
            phase += frequency * VibratoDepth * 0.0578 * (1.0 - Math.Cos(MathF.Tau * VibratoRate * t)) / (MathF.Tau * VibratoRate);
        return phase;
    }
}
