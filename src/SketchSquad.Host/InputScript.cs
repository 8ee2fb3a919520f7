using System.Numerics;
using System.Text.Json;
using SketchSquad.Game.Content;

namespace SketchSquad.Host;

/// <summary>
/// A scripted pointer: strokes during which it is held from frame <c>from</c> to frame <c>to</c> (both
/// included), moving linearly from <c>start</c> to <c>end</c> in normalised window coordinates (origin top left).
/// Outside every stroke the pointer is up.
/// </summary>
public sealed class InputScript
{
    public readonly record struct Stroke(int From, int To, Vector2 Start, Vector2 End);

    public InputScript(IReadOnlyList<Stroke> strokes) => Strokes = strokes;

    public IReadOnlyList<Stroke> Strokes { get; }

    /// <summary>Whether the pointer is held in <paramref name="frame"/> (1 is the first), and where, normalised.</summary>
    public bool TryGetPointer(int frame, out Vector2 position)
    {
        foreach (var s in Strokes)
        {
            if (frame < s.From || frame > s.To) continue;
            float t = s.To == s.From ? 0f : (frame - s.From) / (float)(s.To - s.From);
            position = Vector2.Lerp(s.Start, s.End, t);
            return true;
        }
        position = default;
        return false;
    }

    public static InputScript Load(string file)
    {
        using var document = ContentLoader.ParseFile(file);
        return Parse(file, document.RootElement);
    }

    /// <summary>Whether the file holds a pointer script (a list of strokes, no object name) rather than a scene or layout.</summary>
    public static bool IsScriptFile(string file)
    {
        try
        {
            using var document = ContentLoader.ParseFile(file);
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty("strokes", out _) && !root.TryGetProperty("name", out _);
        }
        catch (ContentException)
        {
            // Not readable as JSON: the content check says why.
            return false;
        }
    }

    public static InputScript Parse(string file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("strokes", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{file}: (script): strokes: expected a list of strokes, found none");
        var strokes = new List<Stroke>();
        int i = 0;
        foreach (var s in list.EnumerateArray())
        {
            string where = $"strokes[{i++}]";
            int from = Int(s, "from", file, where), to = Int(s, "to", file, where);
            if (to < from || from < 1) throw new ContentException($"{file}: (script): {where}: expected 1 <= from <= to, found from {from}, to {to}");
            strokes.Add(new Stroke(from, to, Point(s, "start", file, where), Point(s, "end", file, where)));
        }
        return new InputScript(strokes);
    }

    static int Int(JsonElement s, string key, string file, string where) =>
        s.ValueKind == JsonValueKind.Object && s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)
            ? n
            : throw new ContentException($"{file}: (script): {where}.{key}: expected a frame number, found none");

    static Vector2 Point(JsonElement s, string key, string file, string where)
    {
        if (s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 &&
            v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
        {
            var p = new Vector2(v[0].GetSingle(), v[1].GetSingle());
            if (p.X is >= 0 and <= 1 && p.Y is >= 0 and <= 1) return p;
        }
        throw new ContentException($"{file}: (script): {where}.{key}: expected [x, y] between 0 and 1, found {(v.ValueKind == JsonValueKind.Undefined ? "none" : v.GetRawText())}");
    }
}
