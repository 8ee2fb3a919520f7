namespace SketchSquad.Runtime.Synthesis;

/// <summary>Notes laid out in time, <see cref="Duration"/> seconds long; a loop plays the tails of its last notes over its start.</summary>
public sealed class Score
{
    readonly List<Note> _notes = new();

    public Score(float duration)
    {
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a score needs a length");
        Duration = duration;
    }

    public float Duration { get; }

    public IReadOnlyList<Note> Notes => _notes;

    public Score Add(in Note note)
    {
        if (!(note.Start >= 0f) || !(note.Held >= 0f) || !(note.Frequency >= 0f))
            throw new ArgumentOutOfRangeException(nameof(note), note, "a note starts at or after 0 with a length and pitch of 0 or more");
        _notes.Add(note);
        return this;
    }

    /// <summary>Seconds until the last note is silent, however long the score is.</summary>
    public float SoundingUntil
    {
        get
        {
            float end = Duration;
            foreach (var note in _notes) end = MathF.Max(end, note.Start + note.Length);
            return end;
        }
    }
}
