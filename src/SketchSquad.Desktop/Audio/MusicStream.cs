using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SketchSquad.Runtime.Synthesis;

namespace SketchSquad.Desktop.Audio;

/// <summary>
/// The music loop, synthesized on worker threads while the game starts and streamed to the device from then on:
/// the device's thread asks for frames and gets the loop's next ones, round and round. Until the loop is ready it
/// gets silence. One per process, as the device is.
/// </summary>
sealed unsafe class MusicStream : IDisposable
{
    const int Channels = 2;

    // Starting mid-loop would begin inside the tails that wrap over its start: a short fade hides the jump.
    const int FadeInFrames = ScoreRenderer.SampleRate / 20;

    static float[]? _loop;
    static int _position;
    static int _faded;

    readonly AudioStream _stream;
    float _volume = -1f;

    MusicStream(AudioStream stream) => _stream = stream;

    /// <summary>Starts the stream at once, silent, and the synthesis beside it; the tune comes in when ready.</summary>
    public static MusicStream Start(Score score)
    {
        Volatile.Write(ref _loop, null);
        _position = 0;
        _faded = 0;
        var stream = Raylib.LoadAudioStream(ScoreRenderer.SampleRate, 32, Channels);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.SetAudioStreamVolume(stream, 0f);
        Raylib.PlayAudioStream(stream);
        int threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        Task.Run(() =>
        {
            var loop = ScoreRenderer.RenderLoop(score, ScoreRenderer.SampleRate, threads);
            Volatile.Write(ref _loop, loop);
        });
        return new MusicStream(stream);
    }

    /// <summary>On the window's thread: the music's volume, 0..1.</summary>
    public void SetVolume(float volume)
    {
        if (volume == _volume) return;
        _volume = volume;
        Raylib.SetAudioStreamVolume(_stream, volume);
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Volatile.Write(ref _loop, null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * Channels);
        var loop = Volatile.Read(ref _loop);
        if (loop is null)
        {
            output.Clear();
            return;
        }
        int written = 0;
        while (written < output.Length)
        {
            int n = Math.Min(output.Length - written, loop.Length - _position);
            loop.AsSpan(_position, n).CopyTo(output.Slice(written));
            written += n;
            _position = (_position + n) % loop.Length;
        }
        for (int f = 0; f < (int)frames && _faded < FadeInFrames; f++, _faded++)
        {
            float gain = _faded / (float)FadeInFrames;
            output[2 * f] *= gain;
            output[2 * f + 1] *= gain;
        }
    }
}
