using System.Diagnostics;
using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// The window's frames with the simulation beside the drawing: while the window's thread draws frame N, the
/// simulation thread steps frame N+1 with the input read at its start and fills the other of two frames. The
/// software rasteriser keeps the drawing on the one thread that issues it, so a step on that thread would add to the
/// frame instead of hiding behind it.
/// </summary>
static class WindowLoop
{
    public static void Run(GameWindow window, SimulationThread simulation, IFrameStep step)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(simulation);
        ArgumentNullException.ThrowIfNull(step);
        RenderFrame[] frames = [new RenderFrame(), new RenderFrame()];
        var input = new FrameInput();
        var building = 0;
        var more = true;
        var stepMilliseconds = 0.0;
        Action stepOnce = () =>
        {
            var started = Stopwatch.GetTimestamp();
            more = step.Step(input, frames[building]);
            stepMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        };

        RenderFrame? shown = null;
        while (more && window.BeginFrame(input))
        {
            var began = Stopwatch.GetTimestamp();
            simulation.Begin(stepOnce);
            var draw = shown is null ? 0.0 : window.Present(shown);
            window.WaitFor(simulation);
            simulation.End();
            var work = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            window.WorkMilliseconds = work;
            if (shown is not null) step.Shown(shown, new FrameTiming(work, draw, stepMilliseconds, input.DeltaTime * 1000.0));
            shown = frames[building];
            building = 1 - building;
            window.WaitForNextFrame();
        }
        // The last frame stepped is still to be shown: a screenshot may wait for it.
        if (shown is null || window.QuitRequested) return;
        var last = window.Present(shown);
        step.Shown(shown, new FrameTiming(last, last, 0.0, input.DeltaTime * 1000.0));
    }
}
