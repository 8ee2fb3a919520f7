using System.Globalization;
using System.Text;
using System.Text.Json;
using SketchSquad.Game;

namespace SketchSquad.Host.Bot;

/// <summary>A script and an outcome as one line of text each, for the worker processes' pipes.</summary>
public static class OutcomeLine
{
    public static string Script(InputScript script) => ScriptFile.ToJson(script).Replace('\n', ' ').TrimEnd();

    public static InputScript ReadScript(string line)
    {
        using var document = JsonDocument.Parse(line);
        return InputScript.Parse("(pipe)", document.RootElement);
    }

    public static string Write(PlayOutcome o)
    {
        var c = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(c, $"{{\"state\":\"{o.State}\",\"end\":{o.EndFrame},\"castle\":{o.AtCastle},\"peak\":{o.PeakCrowd},\"start\":{o.StartFrame},\"finish\":{o.FinishLineFrame},\"deaths\":[");
        for (int i = 0; i < o.Deaths.Count; i++)
            // "R" gives back the very same single, so a worker's report is the report of a game played here.
            line.Append(c, $"{(i == 0 ? "" : ",")}[{(int)o.Deaths[i].Cause},{o.Deaths[i].Z.ToString("R", c)}]");
        return line.Append("]}").ToString();
    }

    /// <summary>
    /// One game for a designer's own analysis: the script, how it ended, and its deaths counted by cause and 10 m
    /// stretch (a big crowd's thousands of single deaths would make the file unwieldy).
    /// </summary>
    public static string Summary(string level, BotScript script, PlayOutcome o)
    {
        var c = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(c, $"{{\"level\":{JsonSerializer.Serialize(level)},\"script\":{script.Index},\"kind\":\"{script.Kind}\",\"name\":{JsonSerializer.Serialize(script.Name)},");
        line.Append(c, $"\"state\":\"{o.State}\",\"won\":{(o.Won ? "true" : "false")},\"end\":{o.EndFrame},\"castle\":{o.AtCastle},\"peak\":{o.PeakCrowd},\"start\":{o.StartFrame},\"finish\":{o.FinishLineFrame},\"deaths\":[");
        var stretches = o.Deaths.GroupBy(d => (d.Cause, From: (int)MathF.Floor(d.Z / 10f) * 10)).OrderBy(g => g.Key.From).ThenBy(g => g.Key.Cause);
        bool first = true;
        foreach (var g in stretches)
        {
            line.Append(c, $"{(first ? "" : ",")}{{\"cause\":\"{g.Key.Cause.ToString().ToLowerInvariant()}\",\"z\":{g.Key.From},\"count\":{g.Count()}}}");
            first = false;
        }
        return line.Append("]}").ToString();
    }

    public static PlayOutcome Read(string line)
    {
        using var document = JsonDocument.Parse(line);
        var r = document.RootElement;
        var deaths = new List<(DeathCause, float)>();
        foreach (var d in r.GetProperty("deaths").EnumerateArray()) deaths.Add(((DeathCause)d[0].GetInt32(), d[1].GetSingle()));
        return new PlayOutcome
        {
            State = Enum.Parse<GameState>(r.GetProperty("state").GetString()!),
            EndFrame = r.GetProperty("end").GetInt32(),
            AtCastle = r.GetProperty("castle").GetInt32(),
            PeakCrowd = r.GetProperty("peak").GetInt32(),
            StartFrame = r.GetProperty("start").GetInt32(),
            FinishLineFrame = r.GetProperty("finish").GetInt32(),
            Deaths = deaths,
        };
    }
}
