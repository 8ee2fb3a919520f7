using System.Diagnostics;
using Raylib_cs;
using SketchSquad.Runtime.Sound;
using SketchSquad.Runtime.Synthesis;

namespace SketchSquad.Desktop.Audio;

/// <summary>
/// Plays the game's sound through the audio device, on the window's thread: each frame the queued effects, on a few
/// voices per kind, and the music loop at the game's volume. Without a device it does nothing at all, quietly: no
/// warnings on the terminal, no loading, and the game plays on as it would with sound off.
/// </summary>
sealed unsafe class SoundPlayer : IDisposable
{
    // Voices per effect: overlapping repeats ring on instead of cutting each other off.
    const int Voices = 4;

    // The same effect starts again at most this often (seconds), so a kind requested every frame is a rhythm, not a buzz.
    const double ShortestRepeat = 0.06;

    // A stroke of spawns runs up this scale (pitch ratios); a pause starts it again from the bottom.
    static readonly float[] SpawnScale = [1f, 9f / 8f, 5f / 4f, 3f / 2f, 5f / 3f, 2f];
    const double SpawnScaleReset = 0.5;

    // The balance of the mix at full volumes: the music sits under the effects, and the two together stay clear of
    // clipping.
    const float MusicMix = 0.55f;
    const float EffectsMix = 0.9f;

    readonly SoundQueue _queue;
    readonly SoundRequest[] _drained = new SoundRequest[SoundQueue.Capacity];
    readonly Sound[][] _voices;
    readonly int[] _nextVoice;
    readonly double[] _lastStart;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly MusicStream? _music;
    readonly Task<float[][]>? _effects;
    bool _loaded;
    int _spawnStep;
    bool _disposed;

    SoundPlayer(SoundQueue queue, bool ready)
    {
        _queue = queue;
        int kinds = Enum.GetValues<SoundKind>().Length;
        _voices = new Sound[kinds][];
        _nextVoice = new int[kinds];
        _lastStart = new double[kinds];
        Array.Fill(_lastStart, double.NegativeInfinity);
        IsReady = ready;
        if (!ready) return;

        MixMeter.Reset(2);
        Raylib.AttachAudioMixedProcessor(MixMeter.Processor);
        _music = MusicStream.Start(ThemeTune.Compose());
        _music.SetVolume(queue.MusicVolume * MusicMix);
        // Rendered beside the start-up too; the device takes them on this thread once they are ready.
        _effects = Task.Run(() => Enum.GetValues<SoundKind>().Select(kind => SoundEffects.Render(kind)).ToArray());
    }

    /// <summary>Whether a device is open; false means every call does nothing.</summary>
    public bool IsReady { get; }

    /// <summary>Opens the device, or finds there is none; never throws for a missing or broken device.</summary>
    public static SoundPlayer Open(SoundQueue queue)
    {
        AlsaErrors.Silence();
        // Without a device the audio library warns on the terminal; the player hears no sound and needs no words.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        // Back to the window's level.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return new SoundPlayer(queue, ready);
    }

    /// <summary>Once a frame on the window's thread: plays what the game asked for since the last frame.</summary>
    public void Update()
    {
        int n = _queue.Drain(_drained);
        if (!IsReady || _disposed) return;
        _music!.SetVolume(_queue.MusicVolume * MusicMix);
        // Effects asked for before they are ready are dropped: the first frames of a game ask for none.
        if (!_loaded && !TryLoadEffects()) return;
        double now = _clock.Elapsed.TotalSeconds;
        for (int i = 0; i < n; i++) Start(_drained[i], now);
    }

    bool TryLoadEffects()
    {
        if (!_effects!.IsCompleted) return false;
        var rendered = _effects.Result;
        for (int kind = 0; kind < rendered.Length; kind++) _voices[kind] = Load(rendered[kind]);
        _loaded = true;
        return true;
    }

    /// <summary>What reached the device, for the closing report; none without a device.</summary>
    public string? Summary()
    {
        if (!IsReady) return null;
        return $"sound: {MixMeter.Frames} frames mixed ({MixMeter.Frames / (double)ScoreRenderer.SampleRate:0.0} s), " +
               $"{MixMeter.LoudFrames} audible, RMS {MixMeter.Rms:0.000}";
    }

    void Start(in SoundRequest request, double now)
    {
        int kind = (int)request.Kind;
        double since = now - _lastStart[kind];
        if (since < ShortestRepeat) return;
        _lastStart[kind] = now;

        var voices = _voices[kind];
        // A free voice if there is one, else the one started longest ago.
        int pick = _nextVoice[kind];
        for (int v = 0; v < voices.Length; v++)
        {
            int candidate = (_nextVoice[kind] + v) % voices.Length;
            if (!Raylib.IsSoundPlaying(voices[candidate]))
            {
                pick = candidate;
                break;
            }
        }
        _nextVoice[kind] = (pick + 1) % voices.Length;

        var voice = voices[pick];
        Raylib.SetSoundVolume(voice, request.Volume * EffectsMix);
        Raylib.SetSoundPitch(voice, PitchOf(request.Kind, since));
        Raylib.PlaySound(voice);
    }

    float PitchOf(SoundKind kind, double since)
    {
        if (kind != SoundKind.Spawn) return 1f;
        _spawnStep = since > SpawnScaleReset ? 0 : Math.Min(_spawnStep + 1, SpawnScale.Length - 1);
        return SpawnScale[_spawnStep];
    }

    static Sound[] Load(float[] samples)
    {
        var voices = new Sound[Voices];
        fixed (float* data = samples)
        {
            // The device copies the samples into its own format: the array need not outlive the call.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = ScoreRenderer.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            voices[0] = Raylib.LoadSoundFromWave(wave);
        }
        for (int v = 1; v < Voices; v++) voices[v] = Raylib.LoadSoundAlias(voices[0]);
        return voices;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReady) return;
        _music!.Dispose();
        Raylib.DetachAudioMixedProcessor(MixMeter.Processor);
        foreach (var voices in _voices)
        {
            if (voices is null) continue;
            for (int v = 1; v < voices.Length; v++) Raylib.UnloadSoundAlias(voices[v]);
            Raylib.UnloadSound(voices[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
