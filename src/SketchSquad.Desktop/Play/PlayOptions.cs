using System.Globalization;

namespace SketchSquad.Desktop.Play;

/// <summary>
/// The window's command line: <c>[--level N|FILE] [--input SCRIPT] [--seed S] [--profile DIR] [--frames N]
/// [--screenshot FRAME:PATH]... [--dump FRAME:PATH]... [--debug] [--help]</c>.
/// </summary>
public sealed record PlayOptions
{
    public const string Usage =
        "usage: sketchsquad [--level N|FILE] [--input SCRIPT] [--seed S] [--profile DIR] [--frames N] " +
        "[--screenshot FRAME:PATH]... [--dump FRAME:PATH]... [--debug]\n" +
        "       keys: P or Esc pause, F3 debug view, F11 fullscreen, F12 screenshot\n" +
        "       sketchsquad run ... | validate FILE... (headless; each takes --help)\n" +
        "       sketchsquad --demo SOLDIERS ... (renderer check)";

    /// <summary>The 1-based level the player sees; none plays the stored level.</summary>
    public int? LevelNumber { get; init; }

    /// <summary>A layout file to play instead of the scene's levels.</summary>
    public string? LevelFile { get; init; }

    public string? InputScript { get; init; }
    public int Seed { get; init; }
    public string? Profile { get; init; }

    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    public IReadOnlyList<(int Frame, string Path)> Screenshots { get; init; } = [];
    public IReadOnlyList<(int Frame, string Path)> Dumps { get; init; } = [];
    public bool Help { get; init; }

    /// <summary>Starts with the debug view on, as F3 would.</summary>
    public bool Debug { get; init; }

    /// <summary>The options, or null with <paramref name="error"/> saying in one line what is wrong.</summary>
    public static PlayOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new PlayOptions();
        var shots = new List<(int, string)>();
        var dumps = new List<(int, string)>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--debug":
                    options = options with { Debug = true };
                    break;
                case "--level":
                    var level = Value();
                    if (string.IsNullOrWhiteSpace(level)) return Fail(out error, "--level needs a level number (1, 2, ...) or a layout file");
                    if (level.All(char.IsAsciiDigit))
                    {
                        if (!TryCount(level, 1, 100_000, out var number)) return Fail(out error, $"--level {level}: levels are numbered from 1");
                        options = options with { LevelNumber = number, LevelFile = null };
                    }
                    else options = options with { LevelFile = level, LevelNumber = null };
                    break;
                case "--input":
                    var script = Value();
                    if (string.IsNullOrWhiteSpace(script)) return Fail(out error, "--input needs an input script file");
                    options = options with { InputScript = script };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, "--seed needs a whole number");
                    options = options with { Seed = seed };
                    break;
                case "--profile":
                    var profile = Value();
                    if (string.IsNullOrWhiteSpace(profile)) return Fail(out error, "--profile needs a folder");
                    options = options with { Profile = profile };
                    break;
                case "--frames":
                    if (!TryCount(Value(), 1, int.MaxValue, out var frames)) return Fail(out error, "--frames needs a positive frame count");
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    if (!TryFramePath(Value(), out var shot)) return Fail(out error, "--screenshot needs FRAME:PATH, for example 100:/tmp/shot.png");
                    shots.Add(shot);
                    break;
                case "--dump":
                    if (!TryFramePath(Value(), out var dump)) return Fail(out error, "--dump needs FRAME:PATH, for example 100:/tmp/entities.json");
                    dumps.Add(dump);
                    break;
                default:
                    return Fail(out error, $"unknown argument '{arg}' (try --help)");
            }
        }
        if (options.Frames > 0)
        {
            foreach (var (frame, _) in shots.Concat(dumps))
                if (frame > options.Frames) return Fail(out error, $"frame {frame} comes after the last frame {options.Frames}");
        }
        return options with { Screenshots = shots, Dumps = dumps };
    }

    static bool TryFramePath(string? text, out (int Frame, string Path) value)
    {
        value = default;
        var colon = text?.IndexOf(':') ?? -1;
        if (text is null || colon <= 0 || colon == text.Length - 1 || !TryCount(text[..colon], 1, int.MaxValue, out var frame)) return false;
        value = (frame, text[(colon + 1)..]);
        return true;
    }

    static bool TryCount(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    static PlayOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
