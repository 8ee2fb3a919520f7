namespace SketchSquad.Runtime.Synthesis;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>White noise: snares, hits, bursts.</summary>
    Noise,

    /// <summary>Noise with its lows taken out: hats and sparkle.</summary>
    Hiss,
}
