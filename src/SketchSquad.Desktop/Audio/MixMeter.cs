using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SketchSquad.Desktop.Audio;

/// <summary>
/// Watches the device's final mix on the audio thread: how many frames went out and how loud they were, so a
/// run can tell that sound was really made.
/// </summary>
static unsafe class MixMeter
{
    static long _frames;
    static long _loudFrames;
    static double _sumOfSquares;
    static int _channels = 2;

    public static long Frames => Volatile.Read(ref _frames);

    /// <summary>Frames whose level was above a whisper.</summary>
    public static long LoudFrames => Volatile.Read(ref _loudFrames);

    public static double Rms
    {
        get
        {
            long frames = Frames;
            return frames == 0 ? 0 : Math.Sqrt(Volatile.Read(ref _sumOfSquares) / (frames * (double)_channels));
        }
    }

    public static delegate* unmanaged[Cdecl]<void*, uint, void> Processor => &Measure;

    public static void Reset(int channels)
    {
        _channels = Math.Max(1, channels);
        Volatile.Write(ref _frames, 0);
        Volatile.Write(ref _loudFrames, 0);
        Volatile.Write(ref _sumOfSquares, 0);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Measure(void* buffer, uint frames)
    {
        var samples = new ReadOnlySpan<float>(buffer, checked((int)frames * _channels));
        double sum = 0;
        long loud = 0;
        for (int f = 0; f < (int)frames; f++)
        {
            double frameSum = 0;
            for (int c = 0; c < _channels; c++)
            {
                double s = samples[f * _channels + c];
                frameSum += s * s;
            }
            sum += frameSum;
            if (frameSum > 1e-6 * _channels) loud++;
        }
        // Only the audio thread writes; readers on other threads take whole values.
        Volatile.Write(ref _sumOfSquares, _sumOfSquares + sum);
        Volatile.Write(ref _loudFrames, _loudFrames + loud);
        Volatile.Write(ref _frames, _frames + frames);
    }
}
