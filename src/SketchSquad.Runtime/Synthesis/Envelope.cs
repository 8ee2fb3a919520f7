namespace SketchSquad.Runtime.Synthesis;

/// <summary>
/// Attack, decay to a sustain level while the note is held, then release to silence; times in seconds, levels
/// 0..1. The attack never starts from a jump, so notes begin without a click, and always completes, so a note
/// struck and let go at once still sounds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>The level <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0f) return 0f;
        held = HeldFor(held);
        if (t < held) return HeldLevel(t);
        if (Release <= 0f) return 0f;
        float after = t - held;
        return after >= Release ? 0f : HeldLevel(held) * (1f - after / Release);
    }

    /// <summary>How long a note asked to be held for <paramref name="held"/> seconds is held: at least its attack.</summary>
    public float HeldFor(float held) => MathF.Max(held, ShortestAttack);

    float ShortestAttack => MathF.Max(Attack, 0.002f);

    float HeldLevel(float t)
    {
        float attack = ShortestAttack;
        if (t < attack) return t / attack;
        t -= attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}
