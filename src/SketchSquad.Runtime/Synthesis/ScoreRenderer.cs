namespace SketchSquad.Runtime.Synthesis;

/// <summary>
/// Turns a score into samples. Every sample is a function of its time alone, so the work splits into stretches
/// rendered on any number of threads with the same result. The mix passes a soft limiter and stays within [-1, 1].
/// </summary>
public static class ScoreRenderer
{
    public const int SampleRate = 44100;

    // Stretches per thread: enough to balance busy and quiet passages.
    const int StretchSeconds = 1;

    /// <summary>
    /// The score as a seamless stereo loop of <see cref="Score.Duration"/>, interleaved left and right: the tails of
    /// notes ringing past the end sound over the start, so the loop plays on without a seam.
    /// </summary>
    public static float[] RenderLoop(Score score, int sampleRate = SampleRate, int threads = 1)
    {
        int frames = FramesOf(score.Duration, sampleRate);
        if (score.SoundingUntil - score.Duration > score.Duration)
            throw new ArgumentException("a note rings longer than the loop itself", nameof(score));
        var samples = new float[frames * 2];
        Render(score, sampleRate, samples, frames, loopFrames: frames, threads, stereo: true);
        return samples;
    }

    /// <summary>The score once, in mono, until its last note is silent (sound effects).</summary>
    public static float[] RenderOnce(Score score, int sampleRate = SampleRate)
    {
        int frames = FramesOf(score.SoundingUntil, sampleRate);
        var samples = new float[frames];
        Render(score, sampleRate, samples, frames, loopFrames: 0, threads: 1, stereo: false);
        return samples;
    }

    static void Render(Score score, int sampleRate, float[] samples, int frames, int loopFrames, int threads, bool stereo)
    {
        int stretch = sampleRate * StretchSeconds;
        int count = (frames + stretch - 1) / stretch;
        var body = (int i) =>
        {
            int from = i * stretch;
            RenderStretch(score, sampleRate, samples, from, Math.Min(frames, from + stretch), loopFrames, stereo);
        };
        if (threads <= 1) for (int i = 0; i < count; i++) body(i);
        else Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = threads }, body);
    }

    static void RenderStretch(Score score, int sampleRate, float[] samples, int from, int to, int loopFrames, bool stereo)
    {
        var notes = score.Notes;
        int channels = stereo ? 2 : 1;
        for (int n = 0; n < notes.Count; n++)
        {
            var note = notes[n];
            long start = (long)Math.Round(note.Start * (double)sampleRate);
            long end = start + (long)Math.Ceiling(note.Length * (double)sampleRate);
            AddNote(note, n, start, end, sampleRate, samples, from, to, channels);
            // A tail past the loop's end sounds over its start.
            if (loopFrames > 0 && end > loopFrames) AddNote(note, n, start - loopFrames, end - loopFrames, sampleRate, samples, from, to, channels);
        }
        for (int i = from * channels; i < to * channels; i++) samples[i] = Limit(samples[i]);
    }

    static void AddNote(in Note note, int noteIndex, long start, long end, int sampleRate, float[] samples, int from, int to,
        int channels)
    {
        long first = Math.Max(start, from), last = Math.Min(end, to);
        if (first >= last) return;
        var instrument = note.Instrument;
        float gain = note.Velocity;
        // Equal-power pan.
        float angle = (Math.Clamp(instrument.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float left = MathF.Cos(angle) * gain, right = MathF.Sin(angle) * gain;
        if (channels == 1) left = gain;
        // Each note has its own noise, so two drums struck together do not cancel or double.
        long noiseBase = (long)noteIndex << 32;
        double rate = sampleRate;
        for (long s = first; s < last; s++)
        {
            long offset = s - start;
            float value = instrument.Sample(note.Frequency, (float)(offset / rate), note.Held, noiseBase + offset);
            if (channels == 1) samples[s] += value * left;
            else
            {
                samples[2 * s] += value * left;
                samples[2 * s + 1] += value * right;
            }
        }
    }

    /// <summary>Unchanged up to 0.75, then bent smoothly towards 1, never past it.</summary>
    public static float Limit(float x)
    {
        const float knee = 0.75f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        if (float.IsNaN(a)) return 0f;
        float over = (a - knee) / (1f - knee);
        float bent = knee + (1f - knee) * (over / (1f + over));
        return MathF.CopySign(bent, x);
    }

    static int FramesOf(float seconds, int sampleRate) => checked((int)Math.Ceiling(seconds * (double)sampleRate));
}
