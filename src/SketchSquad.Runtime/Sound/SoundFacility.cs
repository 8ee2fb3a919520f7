namespace SketchSquad.Runtime.Sound;

/// <summary>
/// The sound facility: named effects, a music loop, an on/off switch and a volume each for effects and music.
/// Each kind plays at most once per frame, so a crowd dying at once makes one sound, not thousands; a request
/// costs no allocation.
/// </summary>
public sealed class SoundFacility
{
    public const float DefaultEffectsVolume = 1f;
    public const float DefaultMusicVolume = 1f;

    static readonly SoundKind[] Kinds = Enum.GetValues<SoundKind>();
    static readonly string[] TraceNames = Kinds.Select(k => "Sound:" + k).ToArray();

    readonly Func<long> _frameClock;
    readonly long[] _lastFrame = new long[Kinds.Length];
    ISoundOutput? _output;

    /// <param name="output">Where sounds go; none drops them.</param>
    /// <param name="frameClock">The current frame number: the per-kind limit and the requests' stamp.</param>
    public SoundFacility(ISoundOutput? output = null, Func<long>? frameClock = null)
    {
        _frameClock = frameClock ?? (() => 0);
        Array.Fill(_lastFrame, long.MinValue);
        Output = output;
    }

    /// <summary>Where sounds go; a new output hears the music volume at once.</summary>
    public ISoundOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            _output?.SetMusicVolume(MusicLevel);
        }
    }

    /// <summary>On by default; while off, effects are dropped (not queued) and the music is silent.</summary>
    public bool IsOn { get; private set; } = true;

    public float EffectsVolume { get; private set; } = DefaultEffectsVolume;

    public float MusicVolume { get; private set; } = DefaultMusicVolume;

    /// <summary>The volume the music plays at now: its own volume, or 0 while sound is off.</summary>
    public float MusicLevel => IsOn ? MusicVolume : 0f;

    public void SetOn(bool isOn)
    {
        IsOn = isOn;
        _output?.SetMusicVolume(MusicLevel);
    }

    /// <summary>Clamped to 0..1 (not-a-number counts as 0); 0 drops every effect.</summary>
    public void SetEffectsVolume(float volume) => EffectsVolume = Unit(volume);

    /// <summary>Clamped to 0..1 (not-a-number counts as 0).</summary>
    public void SetMusicVolume(float volume)
    {
        MusicVolume = Unit(volume);
        _output?.SetMusicVolume(MusicLevel);
    }

    /// <summary>Plays an effect unless sound is off, effects are at 0, or this kind already played in this frame.</summary>
    /// <returns>Whether a request went to the output.</returns>
    public bool Play(SoundKind kind)
    {
        int index = (int)kind;
        if ((uint)index >= (uint)_lastFrame.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown sound kind");
        if (!IsOn || EffectsVolume <= 0f || _output is null) return false;
        long frame = _frameClock();
        if (_lastFrame[index] == frame) return false;
        _lastFrame[index] = frame;
        _output.Play(new SoundRequest(kind, EffectsVolume, frame));
        return true;
    }

    /// <summary>The name a played effect has in the frame's event log: "Sound:" and the kind.</summary>
    public static string TraceName(SoundKind kind) => TraceNames[(int)kind];

    static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
