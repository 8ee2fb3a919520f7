using System.Text.Json;

namespace SketchSquad.Game.Analytics;

/// <summary>One call read back from an analytics file: when, which call, and its fields.</summary>
public sealed class AnalyticsRecord(DateTimeOffset time, string call, JsonElement fields)
{
    public DateTimeOffset Time { get; } = time;
    public string Call { get; } = call;

    /// <summary>The whole line's object, "time" and "call" included.</summary>
    public JsonElement Fields { get; } = fields;

    public string Text(string name) => Fields.GetProperty(name).GetString() ?? "";

    public long Number(string name) => Fields.GetProperty(name).GetInt64();

    public bool Flag(string name) => Fields.GetProperty(name).GetBoolean();

    public override string ToString() => Fields.GetRawText();
}
