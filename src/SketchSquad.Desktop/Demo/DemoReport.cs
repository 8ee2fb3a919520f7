using System.Globalization;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Window;

namespace SketchSquad.Desktop.Demo;

/// <summary>Averages a window run's figures over the frames after the warm-up, to print when the run ends.</summary>
sealed class DemoReport
{
    const int WarmUpFrames = 10;

    int _frames, _seen;
    double _work, _draw, _step, _interval, _worstWork;
    long _drawCalls, _triangles;
    int _peakEntities;

    public void Add(in FrameTiming timing, in FrameStats stats, int entities = 0)
    {
        if (++_seen <= WarmUpFrames) return;
        _peakEntities = Math.Max(_peakEntities, entities);
        _frames++;
        _work += timing.Work;
        _draw += timing.Draw;
        _step += timing.Step;
        _interval += timing.Interval;
        _worstWork = Math.Max(_worstWork, timing.Work);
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
            $"{subject}, {_frames} frames: work {_work / n:0.00} ms (worst {_worstWork:0.00}; drawing {_draw / n:0.00}, step beside it {_step / n:0.00}), " +
            $"frame interval {_interval / n:0.00} ms ({1000 * n / _interval:0.0} fps), draw calls {_drawCalls / n:0.#}, triangles {_triangles / n:N0}{entities}");
    }
}
