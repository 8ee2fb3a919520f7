using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Window;

namespace SketchSquad.Desktop.Demo;

/// <summary>The renderer check: a stand-in scene with a crowd of a chosen size, and its figures when it ends.</summary>
public static class DemoRunner
{
    public static int Run(IReadOnlyList<string> args)
    {
        var options = DemoOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"sketchsquad: {error}");
            return 2;
        }

        using var window = GameWindow.Open(new WindowOptions { TargetFps = options.TargetFps });
        if (window is null) return 1;
        window.ShowDebug = options.ShowDebug;

        var frame = new RenderFrame();
        var scene = new DemoScene(options.Soldiers);
        var report = new DemoReport();
        while (window.BeginFrame())
        {
            if (!window.Paused) scene.Update(window.FrameCount == 1 ? 1f / 60f : window.DeltaTime);
            scene.Fill(frame, window.Width, window.Height);
            foreach (var (shotFrame, path) in options.Screenshots)
                if (shotFrame == window.FrameCount) window.RequestScreenshot(path);

            window.Present(frame);
            report.Add(window.WorkMilliseconds, window.DeltaTime * 1000.0, frame.Stats);
            if (options.Frames > 0 && window.FrameCount >= options.Frames) break;
        }

        Console.WriteLine(report.Summary(options.Soldiers));
        return 0;
    }
}
