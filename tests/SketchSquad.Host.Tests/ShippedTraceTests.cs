using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using SketchSquad.Game.Tests.Content;

namespace SketchSquad.Host.Tests;

/// <summary>
/// Every shipped level played headless with fixed scripts and seed: the trace and the entity dumps must stay
/// byte-identical to the pinned hashes. A change that alters play on purpose re-pins them with
/// SKETCHSQUAD_PIN_TRACES=1 (the test then rewrites pinned/traces.txt and passes).
/// </summary>
public class ShippedTraceTests
{
    const int Frames = 3000;
    static readonly int[] DumpFrames = [600, 1500, Frames];

    static readonly (string Name, string Json)[] Scripts =
    [
        ("two-strokes", """{"strokes":[{"from":35,"to":95,"start":[0.55,0.78],"end":[0.92,0.78]},{"from":96,"to":156,"start":[0.92,0.86],"end":[0.55,0.86]}]}"""),
        ("left-sweep", """{"strokes":[{"from":40,"to":160,"start":[0.1,0.88],"end":[0.5,0.82]}]}"""),
    ];

    public static TheoryData<int, string> Runs()
    {
        var data = new TheoryData<int, string>();
        for (int level = 1; level <= 25; level++)
            foreach (var (name, _) in Scripts) data.Add(level, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Shipped_level_plays_exactly_as_pinned(int level, string script)
    {
        string key = $"level{level:00}/{script}";
        string actual = Fingerprint(level, script);
        var pinned = ReadPinned();
        if (Environment.GetEnvironmentVariable("SKETCHSQUAD_PIN_TRACES") == "1")
        {
            lock (PinLock)
            {
                pinned = ReadPinned();
                pinned[key] = actual;
                File.WriteAllLines(PinnedFile(), pinned.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"));
            }
            return;
        }
        Assert.True(pinned.TryGetValue(key, out var expected), $"{key} is not pinned; run with SKETCHSQUAD_PIN_TRACES=1");
        Assert.Equal(expected, actual);
    }

    static readonly object PinLock = new();

    static string Fingerprint(int level, string scriptName)
    {
        using var files = new ContentFiles();
        string script = files.Write("script.json", Scripts.Single(s => s.Name == scriptName).Json);
        string trace = Path.Combine(files.Folder, "trace.jsonl");
        var args = new List<string>
        {
            "run", "--scene", ContentFiles.Shipped("scene.json"), "--level", level.ToString(), "--input", script,
            "--frames", Frames.ToString(), "--seed", "1", "--profile", Path.Combine(files.Folder, "profile"), "--trace", trace,
        };
        foreach (int frame in DumpFrames) args.AddRange(["--dump", $"{frame}:{Path.Combine(files.Folder, $"dump{frame}.json")}"]);
        var error = new StringWriter();
        int code = CommandLine.Run([.. args], new StringWriter(), error);
        Assert.True(code == CommandLine.Done, error.ToString());

        var parts = new List<string> { Hash(trace) };
        foreach (int frame in DumpFrames) parts.Add(Hash(Path.Combine(files.Folder, $"dump{frame}.json")));
        return string.Join(' ', parts);
    }

    static string Hash(string file) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)))[..16].ToLowerInvariant();

    static Dictionary<string, string> ReadPinned()
    {
        var result = new Dictionary<string, string>();
        string file = PinnedFile();
        if (!File.Exists(file)) return result;
        foreach (var line in File.ReadAllLines(file))
        {
            int space = line.IndexOf(' ');
            if (space > 0) result[line[..space]] = line[(space + 1)..];
        }
        return result;
    }

    static string PinnedFile([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "pinned", "traces.txt");
}
