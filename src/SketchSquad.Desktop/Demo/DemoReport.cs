using System.Globalization;
using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Demo;

/// <summary>Averages a window run's figures over the frames after the warm-up, to print when the run ends.</summary>
public sealed class DemoReport
{
    const int WarmUpFrames = 10;

    int _frames, _seen;
    double _work, _interval, _worstWork;
    long _drawCalls, _triangles;
    int _peakEntities;

    public void Add(double workMilliseconds, double intervalMilliseconds, in FrameStats stats, int entities = 0)
    {
        if (++_seen <= WarmUpFrames) return;
        _peakEntities = Math.Max(_peakEntities, entities);
        _frames++;
        _work += workMilliseconds;
        _interval += intervalMilliseconds;
        _worstWork = Math.Max(_worstWork, workMilliseconds);
        _drawCalls += stats.DrawCalls;
        _triangles += stats.Triangles;
    }

    public string Summary(int soldiers) => Summary($"demo {soldiers} soldiers");

    /// <summary>The figures, led by <paramref name="subject"/>; the peak entity count when frames reported one.</summary>
    public string Summary(string subject)
    {
        if (_frames == 0) return $"{subject}: too few frames to measure (the first {WarmUpFrames} are warm-up)";
        var n = (double)_frames;
        var entities = _peakEntities > 0 ? string.Create(CultureInfo.InvariantCulture, $", at most {_peakEntities:N0} entities") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"{subject}, {_frames} frames: work {_work / n:0.00} ms (worst {_worstWork:0.00}), " +
            $"frame interval {_interval / n:0.00} ms ({1000 * n / _interval:0.0} fps), draw calls {_drawCalls / n:0.#}, triangles {_triangles / n:N0}{entities}");
    }
}
