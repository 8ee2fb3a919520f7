using System.Globalization;
using System.Text;

namespace SketchSquad.Host.Bot;

/// <summary>Writes a pointer script in the format <see cref="InputScript.Load"/> reads, one stroke a line.</summary>
public static class ScriptFile
{
    public static string ToJson(InputScript script)
    {
        var text = new StringBuilder("{ \"strokes\": [");
        for (int i = 0; i < script.Strokes.Count; i++)
        {
            var s = script.Strokes[i];
            text.Append(i == 0 ? "\n" : ",\n").Append(CultureInfo.InvariantCulture,
                $"  {{ \"from\": {s.From}, \"to\": {s.To}, \"start\": [{N(s.Start.X)}, {N(s.Start.Y)}], \"end\": [{N(s.End.X)}, {N(s.End.Y)}] }}");
        }
        return text.Append(script.Strokes.Count == 0 ? "] }\n" : "\n] }\n").ToString();
    }

    public static void Write(string path, InputScript script)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllText(path, ToJson(script));
    }

    // The generator rounds to four places, so four places give back the very same single.
    static string N(float v) => Math.Round((double)v, 4).ToString("0.####", CultureInfo.InvariantCulture);
}
