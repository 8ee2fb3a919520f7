using System.Numerics;
using System.Text.Json;
using SketchSquad.Game.Content;

namespace SketchSquad.Host;

/// <summary>
/// A scripted pointer: strokes during which it is held from frame <c>from</c> to frame <c>to</c> (both
/// included), moving linearly from <c>start</c> to <c>end</c> in normalised window coordinates (origin top left).
/// Outside every stroke the pointer is up. A recorded stroke lists its position in every frame instead
/// (<c>points</c>, one per frame from <c>from</c> to <c>to</c>) and where it was let go (<c>up</c>, the frame after
/// <c>to</c>); a recorded script names the screen it was played on in pixels (<c>screen</c>). Recorded shares keep
/// a double's digits, so on the screen they were recorded on they multiply back into the very pixels the game saw.
/// </summary>
public sealed class InputScript
{
    /// <summary>A position as shares of the screen's width and height, kept at a double's precision.</summary>
    public readonly record struct Share(double X, double Y)
    {
        public Vector2 ToVector() => new((float)X, (float)Y);

        public Vector2 On(Vector2 screen) => new((float)(X * screen.X), (float)(Y * screen.Y));
    }

    public readonly record struct Stroke(int From, int To, Vector2 Start, Vector2 End)
    {
        /// <summary>The position in each frame from <see cref="From"/> to <see cref="To"/>, or none to move linearly.</summary>
        public IReadOnlyList<Share>? Points { get; init; }

        /// <summary>Where the pointer went up, in frame <see cref="To"/> + 1; none keeps it where the stroke ended.</summary>
        public Share? Up { get; init; }
    }

    public InputScript(IReadOnlyList<Stroke> strokes, Vector2? screen = null)
    {
        Strokes = strokes;
        Screen = screen;
    }

    public IReadOnlyList<Stroke> Strokes { get; }

    /// <summary>The screen size in pixels the script was recorded on, if it says.</summary>
    public Vector2? Screen { get; }

    /// <summary>Whether the pointer is held in <paramref name="frame"/> (1 is the first), and where, normalised.</summary>
    public bool TryGetPointer(int frame, out Vector2 position) => TryGetPointer(frame, Vector2.One, out position);

    /// <summary>Whether the pointer is held in <paramref name="frame"/>, and where on <paramref name="screen"/>, in pixels.</summary>
    public bool TryGetPointer(int frame, Vector2 screen, out Vector2 pixels)
    {
        // Indexed, not foreach: the list's enumerator would be boxed on every frame of a scripted run.
        for (int i = 0; i < Strokes.Count; i++)
        {
            var s = Strokes[i];
            if (frame < s.From || frame > s.To) continue;
            if (s.Points is { } points)
            {
                pixels = points[frame - s.From].On(screen);
                return true;
            }
            float t = s.To == s.From ? 0f : (frame - s.From) / (float)(s.To - s.From);
            pixels = Vector2.Lerp(s.Start, s.End, t) * screen;
            return true;
        }
        pixels = default;
        return false;
    }

    /// <summary>Where on <paramref name="screen"/> the pointer went up in <paramref name="frame"/>, when a stroke that ended the frame before says.</summary>
    public bool TryGetRelease(int frame, Vector2 screen, out Vector2 pixels)
    {
        for (int i = 0; i < Strokes.Count; i++)
            if (Strokes[i] is { Up: { } up } s && s.To == frame - 1)
            {
                pixels = up.On(screen);
                return true;
            }
        pixels = default;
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
            List<Share>? points = null;
            if (s.TryGetProperty("points", out var list2))
            {
                if (list2.ValueKind != JsonValueKind.Array || list2.GetArrayLength() != to - from + 1)
                    throw new ContentException($"{file}: (script): {where}.points: expected {to - from + 1} points, one a frame from {from} to {to}, found {(list2.ValueKind == JsonValueKind.Array ? list2.GetArrayLength() : "none")}");
                points = new List<Share>(to - from + 1);
                int j = 0;
                foreach (var p in list2.EnumerateArray()) points.Add(Recorded(p, file, $"{where}.points[{j++}]"));
            }
            var start = points is not null && !s.TryGetProperty("start", out _) ? points[0].ToVector() : Point(s, "start", file, where, points is not null);
            var end = points is not null && !s.TryGetProperty("end", out _) ? points[^1].ToVector() : Point(s, "end", file, where, points is not null);
            Share? up = s.TryGetProperty("up", out var u) ? Recorded(u, file, $"{where}.up") : null;
            strokes.Add(new Stroke(from, to, start, end) { Points = points, Up = up });
        }
        Vector2? screen = null;
        if (root.TryGetProperty("screen", out var size))
        {
            if (size.ValueKind != JsonValueKind.Array || size.GetArrayLength() != 2 || !size[0].TryGetInt32(out int w) || !size[1].TryGetInt32(out int h) || w < 1 || h < 1)
                throw new ContentException($"{file}: (script): screen: expected [width, height] in whole pixels, found {size.GetRawText()}");
            screen = new Vector2(w, h);
        }
        return new InputScript(strokes, screen);
    }

    /// <summary>Writes the script as <see cref="Parse"/> reads it; recorded positions keep every bit.</summary>
    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        if (Screen is { } screen)
        {
            json.WriteStartArray("screen");
            json.WriteNumberValue((int)screen.X);
            json.WriteNumberValue((int)screen.Y);
            json.WriteEndArray();
        }
        json.WriteStartArray("strokes");
        foreach (var s in Strokes)
        {
            json.WriteStartObject();
            json.WriteNumber("from", s.From);
            json.WriteNumber("to", s.To);
            WritePoint(json, "start", s.Start);
            WritePoint(json, "end", s.End);
            if (s.Points is { } points)
            {
                json.WriteStartArray("points");
                foreach (var p in points) WriteShare(json, null, p);
                json.WriteEndArray();
            }
            if (s.Up is { } up) WriteShare(json, "up", up);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static void WritePoint(Utf8JsonWriter json, string name, Vector2 p)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(p.X);
        json.WriteNumberValue(p.Y);
        json.WriteEndArray();
    }

    static void WriteShare(Utf8JsonWriter json, string? name, Share p)
    {
        if (name is null) json.WriteStartArray();
        else json.WriteStartArray(name);
        json.WriteNumberValue(p.X);
        json.WriteNumberValue(p.Y);
        json.WriteEndArray();
    }

    // A recorded pointer may have been dragged past the window's edge, so its shares may leave 0..1.
    static Share Recorded(JsonElement v, string file, string where)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 &&
            v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
        {
            var p = new Share(v[0].GetDouble(), v[1].GetDouble());
            if (double.IsFinite(p.X) && double.IsFinite(p.Y)) return p;
        }
        throw new ContentException($"{file}: (script): {where}: expected [x, y] as two numbers, found {(v.ValueKind == JsonValueKind.Undefined ? "none" : v.GetRawText())}");
    }

    static int Int(JsonElement s, string key, string file, string where) =>
        s.ValueKind == JsonValueKind.Object && s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)
            ? n
            : throw new ContentException($"{file}: (script): {where}.{key}: expected a frame number, found none");

    // The ends of a recorded stroke are only its first and last points, which may lie past the window's edge.
    static Vector2 Point(JsonElement s, string key, string file, string where, bool recorded = false)
    {
        if (s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 &&
            v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
        {
            var p = new Vector2(v[0].GetSingle(), v[1].GetSingle());
            if (recorded ? float.IsFinite(p.X) && float.IsFinite(p.Y) : p.X is >= 0 and <= 1 && p.Y is >= 0 and <= 1) return p;
        }
        throw new ContentException($"{file}: (script): {where}.{key}: expected [x, y] between 0 and 1, found {(v.ValueKind == JsonValueKind.Undefined ? "none" : v.GetRawText())}");
    }
}
