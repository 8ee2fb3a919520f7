using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using SketchSquad.Game.Content;
using SketchSquad.Game.Tests.Content;

namespace SketchSquad.Host.Tests;

/// <summary>
/// Mutants of the shipped scene and levels, made from a fixed seed: each one is either refused with one line
/// that names its file and field, or plays 300 frames without a fault.
/// </summary>
public class ContentFuzzTests
{
    const int Mutants = 300;
    const int Frames = 300;
    const string Script = """{"strokes":[{"from":35,"to":95,"start":[0.55,0.78],"end":[0.92,0.78]},{"from":96,"to":156,"start":[0.92,0.86],"end":[0.55,0.86]}]}""";

    static readonly double[] Numbers = [0, -1, 1, 7, 10, 1000, 1e6, -1e6, 1e30, -1e30, 1e-30, 3.4e38, int.MaxValue, int.MinValue, 0.5, -0.001];

    [Fact]
    public void Every_mutant_is_refused_in_one_line_or_plays_cleanly()
    {
        string sceneText = File.ReadAllText(ContentFiles.Shipped("scene.json"));
        string levelFolder = Path.GetDirectoryName(ContentFiles.Shipped("levels/level01.json"))!;
        // The pointer scripts kept beside the layouts are no layouts.
        var levels = Directory.GetFiles(levelFolder, "*.json").Where(f => !InputScript.IsScriptFile(f)).OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Name: Path.GetFileName(f), Text: File.ReadAllText(f))).ToArray();

        var random = new Random(20261224);
        var mutants = new List<(int Level, int File, string Text, string What)>();
        for (int i = 0; i < Mutants; i++)
        {
            // One in three mutants breaks the scene; the others one level, which is then the level played.
            int file = random.Next(3) == 0 ? -1 : random.Next(levels.Length);
            var root = JsonNode.Parse(file < 0 ? sceneText : levels[file].Text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
            string what = Mutate(root, random);
            if (random.Next(3) == 0) what += "; " + Mutate(root, random);
            mutants.Add((file < 0 ? 1 : file + 1, file, root.ToJsonString(), $"mutant {i} ({(file < 0 ? "scene.json" : levels[file].Name)}: {what})"));
        }

        var failures = new ConcurrentBag<string>();
        int refused = 0, played = 0;
        Parallel.ForEach(mutants, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, m =>
        {
            using var files = new ContentFiles();
            foreach (var (name, text) in levels) files.Write("levels/" + name, text);
            string scene = files.Write("scene.json", m.File < 0 ? m.Text : sceneText);
            if (m.File >= 0) files.Write("levels/" + levels[m.File].Name, m.Text);
            string script = files.Write("script.json", Script);
            try
            {
                ContentLoader.Validate(scene);
            }
            catch (ContentException e)
            {
                Interlocked.Increment(ref refused);
                string message = e.Message;
                bool namesFile = message.StartsWith(scene + ": ", StringComparison.Ordinal) || message.StartsWith(files.Folder, StringComparison.Ordinal);
                if (!namesFile || message.Contains('\n') || message.Split(": ").Length < 4 || !message.Contains(": expected "))
                    failures.Add($"{m.What}: refused without file, object and field: {message}");
                return;
            }
            catch (Exception e)
            {
                failures.Add($"{m.What}: validate threw {e.GetType().Name}: {e.Message}");
                return;
            }
            var output = new StringWriter();
            var error = new StringWriter();
            try
            {
                int code = CommandLine.Run(["run", "--scene", scene, "--level", m.Level.ToString(), "--input", script, "--frames", Frames.ToString(),
                    "--seed", "1", "--profile", Path.Combine(files.Folder, "profile")], output, error);
                if (code != CommandLine.Done) failures.Add($"{m.What}: valid but play ended with {code}: {error.ToString().Trim()}");
                else Interlocked.Increment(ref played);
            }
            catch (Exception e)
            {
                failures.Add($"{m.What}: valid but play threw {e.GetType().Name}: {e.Message}");
            }
        });

        Assert.True(failures.IsEmpty, $"{failures.Count} of {Mutants} mutants ({refused} refused, {played} played):\n" + string.Join("\n", failures.Take(12)));
        Assert.Equal(Mutants, refused + played);
    }

    /// <summary>One change at a random place: a number, a flag or a text replaced, or an object removed or doubled.</summary>
    static string Mutate(JsonNode root, Random random)
    {
        var values = new List<JsonValue>();
        var arrays = new List<JsonArray>();
        Collect(root, values, arrays);
        switch (random.Next(5))
        {
            case 0 or 1:
            {
                var numbers = values.Where(v => v.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
                var target = numbers[random.Next(numbers.Count)];
                double replacement = Numbers[random.Next(Numbers.Length)];
                string path = target.GetPath();
                Replace(target, JsonValue.Create(replacement));
                return $"{path} = {replacement}";
            }
            case 2:
            {
                var target = values[random.Next(values.Count)];
                string path = target.GetPath();
                var other = values[random.Next(values.Count)].DeepClone();
                Replace(target, other);
                return $"{path} = {other.ToJsonString()}";
            }
            case 3:
            {
                var objects = arrays.Where(a => a.Count > 0 && a[0] is JsonObject).ToList();
                var list = objects[random.Next(objects.Count)];
                int at = random.Next(list.Count);
                string path = list[at]!.GetPath();
                list.RemoveAt(at);
                return $"{path} removed";
            }
            default:
            {
                var objects = arrays.Where(a => a.Count > 0 && a[0] is JsonObject).ToList();
                var list = objects[random.Next(objects.Count)];
                int at = random.Next(list.Count);
                string path = list[at]!.GetPath();
                var copy = list[at]!.DeepClone();
                // A second object of the same name and place: two gates where one stood, two managers, ...
                if (copy is JsonObject o && o["id"] is not null) o.Remove("id");
                list.Add(copy);
                return $"{path} doubled";
            }
        }
    }

    static void Collect(JsonNode? node, List<JsonValue> values, List<JsonArray> arrays)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o) Collect(child, values, arrays);
                break;
            case JsonArray a:
                arrays.Add(a);
                foreach (var child in a) Collect(child, values, arrays);
                break;
            case JsonValue v:
                values.Add(v);
                break;
        }
    }

    static void Replace(JsonNode target, JsonNode replacement)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = replacement;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = replacement;
                break;
        }
    }
}
