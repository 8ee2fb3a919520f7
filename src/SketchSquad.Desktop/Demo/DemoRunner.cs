using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Window;

namespace SketchSquad.Desktop.Demo;

/// <summary>The renderer check: a stand-in scene with a crowd of a chosen size, and its figures when it ends.</summary>
static class DemoRunner
{
    public static int Run(IReadOnlyList<string> args)
    {
        var options = DemoOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"sketchsquad: {error}");
            return 2;
        }

        // A measuring run keeps one size everywhere, so its figures compare between machines.
        using var window = GameWindow.Open(new WindowOptions { TargetFps = options.TargetFps, FitsMonitor = false });
        if (window is null) return 1;
        window.ShowDebug = options.ShowDebug;

        using var simulation = new SimulationThread();
        var demo = new DemoStep(options);
        WindowLoop.Run(window, simulation, demo);
        Console.WriteLine(demo.Report.Summary(options.Soldiers));
        return 0;
    }

    // The stand-in scene steps beside the drawing as the game does, so the demo's frame is paced as the game's.
    sealed class DemoStep(DemoOptions options) : IFrameStep
    {
        readonly DemoScene _scene = new(options.Soldiers);

        public DemoReport Report { get; } = new();

        public bool Step(FrameInput input, RenderFrame frame)
        {
            if (!input.Paused) _scene.Update(input.FrameCount == 1 ? 1f / 60f : input.DeltaTime);
            _scene.Fill(frame, input.Width, input.Height);
            foreach (var (shotFrame, path) in options.Screenshots)
                if (shotFrame == input.FrameCount) frame.RequestScreenshot(path);
            return options.Frames <= 0 || input.FrameCount < options.Frames;
        }

        public void Shown(RenderFrame frame, in FrameTiming timing) => Report.Add(timing, frame.Stats, frame.EntityCount);
    }
}
