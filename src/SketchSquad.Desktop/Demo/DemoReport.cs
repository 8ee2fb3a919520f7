using System.Globalization;
using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Demo;

/// <summary>Averages the demo's figures over the frames after the warm-up, to print when the demo ends.</summary>
public sealed class DemoReport
{
    const int WarmUpFrames = 10;

    int _frames, _seen;
    double _work, _interval, _worstWork;
    long _drawCalls, _triangles;

    public void Add(double workMilliseconds, double intervalMilliseconds, in FrameStats stats)
    {
        if (++_seen <= WarmUpFrames) return;
        _frames++;
        _work += workMilliseconds;
        _interval += intervalMilliseconds;
        _worstWork = Math.Max(_worstWork, workMilliseconds);
        _drawCalls += stats.DrawCalls;
        _triangles += stats.Triangles;
    }

    public string Summary(int soldiers)
    {
        if (_frames == 0) return $"demo {soldiers} soldiers: too few frames to measure (the first {WarmUpFrames} are warm-up)";
        var n = (double)_frames;
        return string.Create(CultureInfo.InvariantCulture,
            $"demo {soldiers} soldiers, {_frames} frames: work {_work / n:0.00} ms (worst {_worstWork:0.00}), " +
            $"frame interval {_interval / n:0.00} ms ({1000 * n / _interval:0.0} fps), draw calls {_drawCalls / n:0.#}, triangles {_triangles / n:N0}");
    }
}
