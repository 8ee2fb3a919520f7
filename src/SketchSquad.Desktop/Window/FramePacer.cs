using System.Diagnostics;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// When the next frame starts: one period after the last start, or at once when the frame ran past that, so a late
/// frame costs only its own lateness and never a whole extra period.
/// </summary>
sealed class FramePacer
{
    readonly long _periodTicks;
    long _scheduled;

    /// <param name="targetFps">Frames a second; 0 or less starts every frame at once.</param>
    public FramePacer(int targetFps, long ticksPerSecond = 0)
    {
        if (ticksPerSecond <= 0) ticksPerSecond = Stopwatch.Frequency;
        _periodTicks = targetFps > 0 ? ticksPerSecond / targetFps : 0;
    }

    /// <summary>The tick at which the frame after the one now ending should start, given the time now.</summary>
    public long Next(long now)
    {
        if (_periodTicks == 0) return now;
        var due = _scheduled == 0 ? now + _periodTicks : _scheduled + _periodTicks;
        // Late: start now, and count the following periods from here rather than catching up with frames in a rush.
        _scheduled = due <= now ? now : due;
        return _scheduled;
    }
}
