using System.CommandLine;
using SketchSquad.Desktop.Demo;
using SketchSquad.Game.Content;
using SketchSquad.Host;

namespace SketchSquad.Desktop.Play;

/// <summary>
/// The executable's whole command line: the headless commands, and with none the window, whose options are the
/// scripted-game ones of <c>run</c> plus its own.
/// </summary>
sealed class PlayCommandLine
{
    const string Keys =
        "In the window: hold the left mouse button in the frame at the bottom to draw soldiers; P or Esc pauses, F3 shows the debug view, " +
        "F11 toggles fullscreen, F12 saves a screenshot into the player's folder, F9 shoots every screen size through the game's capturer; " +
        "the title screen's Quit, or closing the window, ends the game.";

    readonly RunCommandOptions _run = new(window: true, "frames to play before the window closes by itself (default: until it is closed)");

    readonly Option<bool> _debug = RunCommandOptions.Switch("--debug", "starts with the debug view on, as F3 would: frame time, draw calls, physics bodies, gizmos");

    readonly Option<bool> _aids = RunCommandOptions.Switch("--aids",
        "places the development aids by the start of the track (gizmo shapes, sprite bounds), to check their drawing");

    readonly Option<List<(int Frame, string Prefix)>> _capture = new("--capture")
    {
        HelpName = "FRAME:PREFIX",
        Description = "at that game frame, shoots the game at each of its capture sizes through its own screen capturer, into " +
            "ScreenShots/PREFIX_WxH.png in the player's folder; the last prefix is also F9's (repeatable; the prefix may be empty)",
        Arity = ArgumentArity.OneOrMore,
        CustomParser = r =>
        {
            var list = new List<(int, string)>();
            foreach (var token in r.Tokens)
            {
                if (ParseCapture(token.Value) is not { } capture)
                {
                    r.AddError($"--capture '{token.Value}': needs FRAME:PREFIX, the frame a whole number of at least 1");
                    return [];
                }
                list.Add(capture);
            }
            return list;
        },
    };

    readonly Option<bool> _watch = RunCommandOptions.Switch("--watch",
        "reloads the scene and the level whenever one of their files is saved, at the level's start; a save that does not " +
        "pass keeps the last good game playing and shows why in the window");

    readonly Option<float?> _startZ = new("--start-z")
    {
        HelpName = "Z",
        Description = "starts the camera rig, and so the drawn squad, Z metres further down the track (+z) than the scene's own start, " +
            "the level waiting; a restart and a reload start there too",
        CustomParser = r =>
        {
            if (float.TryParse(r.Tokens[0].Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var z) && float.IsFinite(z))
                return z;
            r.AddError($"--start-z '{r.Tokens[0].Value}': needs a number of metres down the track");
            return null;
        },
    };

    readonly Option<string?> _record = new("--record")
    {
        HelpName = "FILE",
        Description = "writes the pointer the game saw, frame by frame, as an input script when the window closes; the window then steps " +
            "the fixed frame with deterministic physics, so `run --input FILE` with the same --level and --seed replays it to the same trace",
        CustomParser = r =>
        {
            if (!string.IsNullOrWhiteSpace(r.Tokens[0].Value)) return r.Tokens[0].Value;
            r.AddError("--record needs a path, found an empty one");
            return null;
        },
    };

    readonly Option<string?> _demo = new("--demo")
    {
        HelpName = "SOLDIERS",
        Description = "opens the renderer check instead of the game: a stand-in track with that many soldiers; takes --frames, " +
            "--screenshot, --debug and --fps, and prints its frame figures when it closes",
    };

    readonly Option<string?> _fps = new("--fps") { HelpName = "RATE", Description = "the renderer check's frame rate cap (0 = none; default 60)" };

    public PlayCommandLine()
    {
        Root = CommandLine.CreateRoot();
        Root.Description = "Sketch Squad, a runner: draw soldiers, lead them through gates to the castle. With no command, opens the game's window.\n" +
            Keys + "\n" + CommandLine.ExitCodesHelp;
        _run.AddTo(Root);
        foreach (var option in new Option[] { _debug, _aids, _capture, _watch, _startZ, _record, _demo, _fps }) Root.Options.Add(option);
        Root.SetAction(result =>
        {
            // The renderer check reads its own line, and refuses what the game's window takes.
            if (result.GetResult(_demo) is not null || result.GetResult(_fps) is not null)
                return DemoRunner.Run(result.Tokens.Select(t => t.Value).ToList());
            var options = Read(result);
            // Checked here so that a faulty content file is told apart from bad usage before any window opens.
            ContentLoader.Validate(options.Run.ResolveScene());
            if (options.Run.LevelFile is { } level) ContentLoader.Validate(level);
            return new GamePlayer(options).Run();
        });
    }

    public RootCommand Root { get; }

    /// <summary>The window's options from a parse without errors; throws <see cref="CommandLineException"/>.</summary>
    public PlayOptions Read(ParseResult result)
    {
        var run = _run.Read(result);
        var captures = result.GetValue(_capture) ?? [];
        if (run.Frames is { } last)
        {
            run.CheckFrames(last);
            foreach (var (frame, prefix) in captures)
                if (frame > last)
                    throw new CommandLineException($"--capture {frame}:{prefix}: frame {frame} comes after the last frame {last}");
        }
        var watch = result.GetValue(_watch);
        var record = result.GetValue(_record);
        // A reload starts a new game, which one script cannot replay.
        if (watch && record is not null) throw new CommandLineException("--record and --watch do not go together");
        return new PlayOptions
        {
            Run = run, Debug = result.GetValue(_debug), Aids = result.GetValue(_aids), Captures = captures,
            Watch = watch, StartZ = result.GetValue(_startZ), Record = record,
        };
    }

    // The prefix may be empty (the file is then "_WxH.png"), as the capturer allows.
    static (int, string)? ParseCapture(string text)
    {
        var colon = text.IndexOf(':');
        if (colon <= 0) return null;
        return int.TryParse(text.AsSpan(0, colon), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame) && frame >= 1
            ? (frame, text[(colon + 1)..])
            : null;
    }
}
