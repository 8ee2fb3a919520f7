using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using SketchSquad.Game;

namespace SketchSquad.Host;

/// <summary>
/// The options of a scripted game on a command line, shared by the headless <c>run</c> and the window. A value that
/// cannot be read is a parse error naming the option; an option that takes one value and is given twice is one too.
/// </summary>
public sealed class RunCommandOptions
{
    public Option<string?> Level { get; } = Single<string?>("--level", "N|FILE",
        $"level number as the player sees it (1 is the first, up to {LevelManager.MaxLevelIndex + 1}; past the designed levels the game " +
        "draws one, as it does for a player who has won them all), or a level layout file played as the only level",
        (option, text) => text);

    public Option<string?> Input { get; } = Single<string?>("--input", "SCRIPT",
        "pointer script: {\"strokes\":[{\"from\":40,\"to\":100,\"start\":[0.3,0.85],\"end\":[0.7,0.85]}]} (frames from 1, points in 0..1 of the screen)",
        PathValue);

    public Option<int?> Frames { get; } = Single<int?>("--frames", "N", "frames to run", (option, text) => Count(option, text));

    public Option<int?> Seed { get; } = Single<int?>("--seed", "S", "random seed (default 0)", (option, text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : throw new ArgumentException("needs an integer"));

    public Option<string?> Profile { get; } = Single<string?>("--profile", "DIR", "the player's folder: progress, settings, log, screenshots", PathValue);

    public Option<string?> Trace { get; } = Single<string?>("--trace", "FILE",
        "one JSON line per frame: frame, state, soldiers, enemies, rigZ, level, events", PathValue);

    public Option<string?> Scene { get; } = Single<string?>("--scene", "FILE",
        "the scene file (default: content/scene.json beside the executable, else in the working folder or above)", PathValue);

    public Option<List<(int Frame, string Path)>> Dumps { get; } = Repeated("--dump", "FRAME:PATH",
        "writes every entity at the end of that frame as JSON (repeatable)");

    /// <summary>The window's only: a picture of the window at a frame.</summary>
    public Option<List<(int Frame, string Path)>> Screenshots { get; } = Repeated("--screenshot", "FRAME:PATH",
        "saves the window's picture at the end of that frame as PNG (repeatable)");

    readonly bool _window;

    public RunCommandOptions(bool window, string framesHelp)
    {
        _window = window;
        Frames.Description = framesHelp;
        Profile.Description += window
            ? " (default: the player's own; with --level or --input and no --profile, a scratch folder it names)"
            : " (default: a fresh temporary one, deleted after the run)";
    }

    public void AddTo(Command command)
    {
        foreach (var option in new Option[] { Level, Input, Frames, Seed, Profile, Trace, Scene, Dumps })
            command.Options.Add(option);
        if (_window) command.Options.Add(Screenshots);
    }

    /// <summary>The options as parsed; throws <see cref="CommandLineException"/> for a level that is neither a number nor a file.</summary>
    public RunOptions Read(ParseResult result)
    {
        var o = new RunOptions
        {
            InputScript = result.GetValue(Input),
            Frames = result.GetValue(Frames),
            Seed = result.GetValue(Seed) ?? 0,
            Profile = result.GetValue(Profile),
            Trace = result.GetValue(Trace),
            Scene = result.GetValue(Scene),
        };
        o.Dumps.AddRange(result.GetValue(Dumps) ?? []);
        if (_window) o.Screenshots.AddRange(result.GetValue(Screenshots) ?? []);
        if (result.GetValue(Level) is { } level) o.SetLevel(level);
        return o;
    }

    /// <summary>An option that takes one value; its parse turns the text into the value or throws with what is wrong.</summary>
    internal static Option<T> Single<T>(string name, string valueName, string description, Func<string, string, T> parse)
    {
        // More than one value is accepted here only to be refused with a message of our own.
        return new Option<T>(name)
        {
            HelpName = valueName,
            Description = description,
            Arity = ArgumentArity.OneOrMore,
            CustomParser = r => r.Tokens.Count > 1 ? Refuse<T>(r, $"{name} is given {r.Tokens.Count} times; give it once") : ParseOne(r, name, parse),
        };
    }

    internal static Option<List<(int Frame, string Path)>> Repeated(string name, string valueName, string description) =>
        new(name)
        {
            HelpName = valueName,
            Description = description,
            Arity = ArgumentArity.OneOrMore,
            CustomParser = r =>
            {
                var list = new List<(int, string)>();
                foreach (var token in r.Tokens)
                {
                    try
                    {
                        list.Add(FramePath(name, token.Value));
                    }
                    catch (ArgumentException e)
                    {
                        return Refuse<List<(int, string)>>(r, $"{name} {token.Value}: {e.Message}");
                    }
                }
                return list;
            },
        };

    /// <summary>A switch; given twice is a mistake worth a word, not a silent repeat.</summary>
    public static Option<bool> Switch(string name, string description)
    {
        var option = new Option<bool>(name) { Description = description };
        option.Validators.Add(r =>
        {
            if (r.IdentifierTokenCount > 1) r.AddError($"{name} is given {r.IdentifierTokenCount} times; give it once");
        });
        return option;
    }

    static T ParseOne<T>(ArgumentResult r, string name, Func<string, string, T> parse)
    {
        string text = r.Tokens[0].Value;
        try
        {
            return parse(name, text);
        }
        catch (ArgumentException e)
        {
            return Refuse<T>(r, $"{name} '{text}': {e.Message}");
        }
    }

    static T Refuse<T>(ArgumentResult r, string message)
    {
        r.AddError(message);
        return default!;
    }

    internal static string PathValue(string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new ArgumentException("needs a path, found an empty one") : text;

    internal static (int, string) FramePath(string name, string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) throw new ArgumentException("needs FRAME:PATH, for example 100:shot.png");
        return (Count(name, text[..colon]), text[(colon + 1)..]);
    }

    internal static int Count(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
            ? n
            : throw new ArgumentException("needs a whole number of at least 1");
}
