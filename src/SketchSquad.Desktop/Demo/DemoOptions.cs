using System.Globalization;

namespace SketchSquad.Desktop.Demo;

/// <summary>
/// The command line of the renderer demo: <c>--demo N [--frames F] [--screenshot FRAME:PATH]... [--fps R] [--debug]</c>.
/// </summary>
sealed record DemoOptions
{
    public const string Usage =
        "usage: sketchsquad --demo SOLDIERS [--frames F] [--screenshot FRAME:PATH]... [--fps RATE (0 = unlimited)] [--debug]";

    public int Soldiers { get; init; }

    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    public int TargetFps { get; init; } = 60;
    public bool ShowDebug { get; init; }
    public IReadOnlyList<(int Frame, string Path)> Screenshots { get; init; } = [];

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong with the arguments.</summary>
    public static DemoOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        int? soldiers = null;
        int frames = 0, fps = 60;
        var debug = false;
        var shots = new List<(int, string)>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--demo":
                    if (!TryCount(Value(), 0, 1_000_000, out var n)) return Fail(out error, "--demo needs a soldier count from 0 to 1000000");
                    soldiers = n;
                    break;
                case "--frames":
                    if (!TryCount(Value(), 1, int.MaxValue, out frames)) return Fail(out error, "--frames needs a positive frame count");
                    break;
                case "--fps":
                    if (!TryCount(Value(), 0, 1000, out fps)) return Fail(out error, "--fps needs a rate from 0 to 1000");
                    break;
                case "--debug":
                    debug = true;
                    break;
                case "--screenshot":
                    var shot = Value();
                    var colon = shot?.IndexOf(':') ?? -1;
                    if (shot is null || colon <= 0 || colon == shot.Length - 1 || !TryCount(shot[..colon], 1, int.MaxValue, out var frame))
                        return Fail(out error, "--screenshot needs FRAME:PATH, for example 100:/tmp/shot.png");
                    shots.Add((frame, shot[(colon + 1)..]));
                    break;
                default:
                    return Fail(out error, $"unknown argument '{arg}'");
            }
        }
        if (soldiers is null) return Fail(out error, "only the renderer demo exists so far: pass --demo SOLDIERS");
        if (frames > 0 && shots.Find(s => s.Item1 > frames) is { Item2: not null } late)
            return Fail(out error, $"the screenshot at frame {late.Item1} comes after the last frame {frames}");
        return new DemoOptions { Soldiers = soldiers.Value, Frames = frames, TargetFps = fps, ShowDebug = debug, Screenshots = shots };
    }

    static bool TryCount(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    static DemoOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
