namespace SketchSquad.Runtime.Synthesis;

/// <summary>One note of a score: when it starts and how long it is held (seconds), its pitch, voice and loudness.</summary>
public readonly record struct Note(float Start, float Held, float Frequency, Instrument Instrument, float Velocity = 1f)
{
    /// <summary>Seconds from its start until it is silent.</summary>
    public float Length => Instrument.Envelope.HeldFor(Held) + Instrument.Tail;
}
