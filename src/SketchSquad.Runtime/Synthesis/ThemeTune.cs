namespace SketchSquad.Runtime.Synthesis;

/// <summary>
/// The music: sixteen bars in C major at 120 beats a minute, a bright tune over bass, pad, arpeggio and drums,
/// written to loop (the last bar climbs back to the first).
/// </summary>
public static class ThemeTune
{
    public const float BeatsPerMinute = 120f;
    const int BeatsPerBar = 4;
    const float Beat = 60f / BeatsPerMinute;

    static readonly Instrument Bass = new(Waveform.Triangle, new Envelope(0.005f, 0.1f, 0.7f, 0.06f), 0.42f);
    static readonly Instrument Pad = new(Waveform.Saw, new Envelope(0.25f, 0.6f, 0.55f, 0.35f), 0.05f, Detune: 0.006f);
    static readonly Instrument Arp = new(Waveform.Square, new Envelope(0.002f, 0.1f, 0f, 0.05f), 0.06f, Pan: 0.45f, Duty: 0.25f);
    static readonly Instrument Lead = new(Waveform.Triangle, new Envelope(0.01f, 0.15f, 0.65f, 0.12f), 0.3f, Pan: -0.15f, VibratoDepth: 0.12f);
    static readonly Instrument Kick = new(Waveform.Sine, new Envelope(0.001f, 0.16f, 0f, 0.02f), 0.75f, Slide: -12f);
    static readonly Instrument Snare = new(Waveform.Noise, new Envelope(0.001f, 0.11f, 0f, 0.03f), 0.2f, Pan: -0.1f);
    static readonly Instrument SnareBody = new(Waveform.Triangle, new Envelope(0.001f, 0.06f, 0f, 0.02f), 0.2f, Slide: -3f);
    static readonly Instrument Hat = new(Waveform.Hiss, new Envelope(0.001f, 0.025f, 0f, 0.01f), 0.16f, Pan: 0.3f);

    // Chord per bar as note numbers around middle C, and the bass root below.
    static readonly int[] C = [60, 64, 67], G = [59, 62, 67], Am = [60, 64, 69], F = [60, 65, 69];
    static readonly int[][] Chords = [C, G, Am, F, C, G, F, G, Am, F, C, G, F, G, Am, G];
    static readonly int[] Roots = [36, 43, 45, 41, 36, 43, 41, 43, 45, 41, 36, 43, 41, 43, 45, 43];

    // The tune, per bar: (beat in the bar, beats held, note).
    static readonly (float At, float Beats, int Note)[][] Melody =
    [
        [(0, 1, 76), (1, 1, 79), (2, 0.5f, 76), (2.5f, 0.5f, 74), (3, 1, 72)],
        [(0, 1, 74), (1, 0.5f, 67), (1.5f, 0.5f, 71), (2, 2, 74)],
        [(0, 1, 72), (1, 1, 76), (2, 1, 81), (3, 0.5f, 79), (3.5f, 0.5f, 76)],
        [(0, 3, 77), (3, 0.5f, 76), (3.5f, 0.5f, 74)],
        [(0, 0.5f, 76), (0.5f, 0.5f, 79), (1, 1, 84), (2, 0.5f, 83), (2.5f, 0.5f, 81), (3, 1, 79)],
        [(0, 1, 83), (1, 1, 86), (2, 1, 83), (3, 1, 79)],
        [(0, 1, 81), (1, 1, 77), (2, 0.5f, 72), (2.5f, 0.5f, 74), (3, 1, 77)],
        [(0, 3, 79)],
        [(0, 1, 69), (1, 1, 72), (2, 2, 76)],
        [(0, 1, 77), (1, 1, 76), (2, 2, 72)],
        [(0, 1, 79), (1, 0.5f, 76), (1.5f, 0.5f, 79), (2, 2, 84)],
        [(0, 1, 83), (1, 1, 81), (2, 2, 79)],
        [(0, 0.5f, 81), (0.5f, 0.5f, 79), (1, 1, 77), (2, 1, 81), (3, 1, 84)],
        [(0, 1, 83), (1, 1, 79), (2, 2, 74)],
        [(0, 1, 84), (1, 0.5f, 83), (1.5f, 0.5f, 81), (2, 2, 76)],
        [(0, 1, 74), (1, 1, 76), (2, 1, 77), (3, 1, 79)],
    ];

    public static int Bars => Chords.Length;

    /// <summary>Seconds one pass of the loop lasts.</summary>
    public static float Duration => Bars * BeatsPerBar * Beat;

    public static Score Compose()
    {
        var score = new Score(Duration);
        for (int bar = 0; bar < Bars; bar++)
        {
            float start = bar * BeatsPerBar * Beat;
            foreach (var (at, beats, note) in Melody[bar])
                score.Add(new Note(start + at * Beat, beats * Beat * 0.92f, Pitch.Frequency(note), Lead));

            var chord = Chords[bar];
            for (int i = 0; i < chord.Length; i++)
                score.Add(new Note(start, BeatsPerBar * Beat - 0.3f, Pitch.Frequency(chord[i]), Pad with { Pan = (i - 1) * 0.35f }));

            for (int eighth = 0; eighth < 2 * BeatsPerBar; eighth++)
            {
                float t = start + eighth * Beat / 2f;
                // Root, root, octave: the bass bounces.
                int bass = Roots[bar] + (eighth % 4 == 2 ? 12 : 0);
                score.Add(new Note(t, Beat * 0.4f, Pitch.Frequency(bass), Bass, eighth % 2 == 0 ? 1f : 0.7f));
                score.Add(new Note(t, Beat * 0.2f, Pitch.Frequency(chord[eighth % chord.Length] + 12), Arp, eighth % 2 == 0 ? 1f : 0.75f));
                score.Add(new Note(t, 0.025f, 0f, Hat, eighth % 2 == 0 ? 1f : 0.6f));
            }

            for (int beat = 0; beat < BeatsPerBar; beat++)
            {
                float t = start + beat * Beat;
                if (beat % 2 == 0) score.Add(new Note(t, 0.16f, 110f, Kick));
                else
                {
                    score.Add(new Note(t, 0.11f, 0f, Snare));
                    score.Add(new Note(t, 0.06f, 200f, SnareBody));
                }
            }
            // A push into every second bar.
            if (bar % 2 == 1) score.Add(new Note(start + 3.5f * Beat, 0.16f, 110f, Kick, 0.7f));
        }
        return score;
    }
}
