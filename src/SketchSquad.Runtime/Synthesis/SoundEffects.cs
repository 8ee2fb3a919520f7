using SketchSquad.Runtime.Sound;

namespace SketchSquad.Runtime.Synthesis;

/// <summary>The game's effects, each a tiny score of our own voices, rendered in mono.</summary>
public static class SoundEffects
{
    /// <summary>The effect of <paramref name="kind"/>, ready to play.</summary>
    public static float[] Render(SoundKind kind, int sampleRate = ScoreRenderer.SampleRate) =>
        ScoreRenderer.RenderOnce(Compose(kind), sampleRate);

    public static Score Compose(SoundKind kind) => kind switch
    {
        // A soft rising pop; the player varies its pitch so a stroke of spawns runs up a scale.
        SoundKind.Spawn => new Score(0.06f)
            .Add(new Note(0f, 0.025f, 520f, new Instrument(Waveform.Sine, new Envelope(0.002f, 0.03f, 0.3f, 0.03f), 0.55f, Slide: 2.5f)))
            .Add(new Note(0f, 0.02f, 1040f, new Instrument(Waveform.Triangle, new Envelope(0.002f, 0.02f, 0f, 0.02f), 0.15f, Slide: 2.5f))),
        // A sparkle: a quick arpeggio up the major chord.
        SoundKind.Gate => Arpeggio(new[] { 84, 88, 91, 96 }, 0.045f, new Instrument(Waveform.Triangle, new Envelope(0.002f, 0.05f, 0.5f, 0.16f), 0.35f)),
        SoundKind.Fight => new Score(0.12f)
            .Add(new Note(0f, 0.03f, 0f, new Instrument(Waveform.Noise, new Envelope(0.001f, 0.06f, 0f, 0.03f), 0.45f)))
            .Add(new Note(0f, 0.05f, 190f, new Instrument(Waveform.Square, new Envelope(0.001f, 0.06f, 0.3f, 0.04f), 0.3f, Slide: -5f, Duty: 0.3f))),
        SoundKind.Death => new Score(0.16f)
            .Add(new Note(0f, 0.09f, 660f, new Instrument(Waveform.Square, new Envelope(0.002f, 0.08f, 0.4f, 0.06f), 0.32f, Slide: -4f, Duty: 0.3f)))
            .Add(new Note(0f, 0.02f, 0f, new Instrument(Waveform.Hiss, new Envelope(0.001f, 0.04f, 0f, 0.02f), 0.2f))),
        // A clang: partials out of tune with each other, as struck metal rings.
        SoundKind.FenceHit => new Score(0.4f)
            .Add(new Note(0f, 0f, 420f, new Instrument(Waveform.Sine, new Envelope(0.001f, 0f, 1f, 0.38f), 0.35f)))
            .Add(new Note(0f, 0f, 1131f, new Instrument(Waveform.Sine, new Envelope(0.001f, 0f, 1f, 0.22f), 0.2f)))
            .Add(new Note(0f, 0f, 1733f, new Instrument(Waveform.Sine, new Envelope(0.001f, 0f, 1f, 0.14f), 0.12f)))
            .Add(new Note(0f, 0.01f, 0f, new Instrument(Waveform.Noise, new Envelope(0.001f, 0.02f, 0f, 0.02f), 0.3f))),
        SoundKind.Win => Fanfare(),
        SoundKind.Lose => Lament(),
        SoundKind.Button => new Score(0.05f)
            .Add(new Note(0f, 0.008f, 1250f, new Instrument(Waveform.Sine, new Envelope(0.001f, 0.01f, 0.5f, 0.035f), 0.45f, Slide: -2f)))
            .Add(new Note(0f, 0.004f, 0f, new Instrument(Waveform.Hiss, new Envelope(0.001f, 0.005f, 0f, 0.005f), 0.25f))),
        // A bright woodblock tap, short enough to repeat four times a second and more while a crowd counts in.
        SoundKind.Tick => new Score(0.04f)
            .Add(new Note(0f, 0.004f, 1760f, new Instrument(Waveform.Sine, new Envelope(0.001f, 0.012f, 0.2f, 0.02f), 0.4f, Slide: -1.5f)))
            .Add(new Note(0f, 0.003f, 2640f, new Instrument(Waveform.Triangle, new Envelope(0.001f, 0.008f, 0f, 0.01f), 0.15f)))
            .Add(new Note(0f, 0.002f, 0f, new Instrument(Waveform.Hiss, new Envelope(0.0005f, 0.003f, 0f, 0.003f), 0.12f))),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown sound kind"),
    };

    static Score Arpeggio(int[] notes, float step, Instrument voice)
    {
        var score = new Score(step * notes.Length);
        for (int i = 0; i < notes.Length; i++) score.Add(new Note(i * step, step, Pitch.Frequency(notes[i]), voice));
        return score;
    }

    static Score Fanfare()
    {
        var brass = new Instrument(Waveform.Square, new Envelope(0.01f, 0.1f, 0.7f, 0.12f), 0.2f, Duty: 0.25f, Detune: 0.004f);
        var bell = new Instrument(Waveform.Triangle, new Envelope(0.003f, 0.3f, 0.4f, 0.4f), 0.3f, VibratoDepth: 0.15f);
        var score = new Score(1.2f);
        int[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++) score.Add(new Note(i * 0.11f, 0.09f, Pitch.Frequency(run[i]), brass));
        foreach (int note in new[] { 72, 76, 79, 84 })
            score.Add(new Note(0.33f, 0.55f, Pitch.Frequency(note), note == 84 ? bell : brass, note == 84 ? 1f : 0.6f));
        return score;
    }

    static Score Lament()
    {
        var horn = new Instrument(Waveform.Saw, new Envelope(0.02f, 0.1f, 0.7f, 0.15f), 0.42f, VibratoDepth: 0.2f, VibratoRate: 5.5f, Detune: 0.003f);
        var score = new Score(1.3f);
        int[] fall = [67, 66, 65];
        for (int i = 0; i < fall.Length; i++) score.Add(new Note(i * 0.26f, 0.22f, Pitch.Frequency(fall[i]), horn));
        score.Add(new Note(0.78f, 0.45f, Pitch.Frequency(64), horn with { VibratoDepth = 0.5f }));
        return score;
    }
}
