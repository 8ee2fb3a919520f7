using SketchSquad.Runtime.Sound;

namespace SketchSquad.Desktop.Audio;

/// <summary>
/// The game's sound output in the window: requests are kept for the window's thread, which alone may call the audio
/// library, to play when it next draws. Safe to fill from one thread and drain from another; nothing allocates once
/// built. Unlike the recorder it replaces, it keeps no history: a window plays for hours. The frame's events still
/// name every sound that played.
/// </summary>
sealed class SoundQueue : ISoundOutput
{
    // The game asks for each kind at most once a frame, so this holds several frames' worth.
    public const int Capacity = 64;

    readonly object _gate = new();
    readonly SoundRequest[] _pending = new SoundRequest[Capacity];
    int _count;
    float _musicVolume;

    /// <summary>The music volume last set by the game.</summary>
    public float MusicVolume => Volatile.Read(ref _musicVolume);

    public void Play(in SoundRequest request)
    {
        lock (_gate)
        {
            // A window that stopped draining must not make the game wait or grow: late sounds are not worth playing.
            if (_count < Capacity) _pending[_count++] = request;
        }
    }

    public void SetMusicVolume(float volume)
    {
        Volatile.Write(ref _musicVolume, volume);
    }

    /// <summary>Moves the waiting requests, oldest first, into <paramref name="into"/>; the number moved.</summary>
    public int Drain(Span<SoundRequest> into)
    {
        lock (_gate)
        {
            int n = Math.Min(_count, into.Length);
            _pending.AsSpan(0, n).CopyTo(into);
            _pending.AsSpan(n, _count - n).CopyTo(_pending);
            _count -= n;
            return n;
        }
    }
}
