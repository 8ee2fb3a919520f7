using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Game.Analytics;

/// <summary>
/// The DevToDev service's client. No network is reachable, so every call is queued as a timestamped line in
/// devtodev.jsonl in the given folder, which a real client would upload.
/// </summary>
public sealed class DevToDevClient
{
    public const string FileName = "devtodev.jsonl";

    readonly AnalyticsLineFile _file;

    public DevToDevClient(string folder, TimeProvider? clock = null) =>
        _file = new AnalyticsLineFile(System.IO.Path.Combine(folder, FileName), clock);

    public string FilePath => _file.Path;

    /// <summary>Whether the client echoes its calls to the game's log.</summary>
    public bool ConsoleLogging { get; private set; } = true;

    public void SetConsoleLogging(bool enabled)
    {
        ConsoleLogging = enabled;
        Record("console_logging", w => w.WriteBoolean("enabled", enabled));
    }

    public void StartProgression(string locationName) =>
        Record("start_progression", w =>
        {
            w.WriteString("location", locationName);
            w.WriteStartObject("parameters");
            w.WriteEndObject();
        });

    public void EndProgression(string locationName, ProgressionParameters parameters) =>
        Record("end_progression", w =>
        {
            w.WriteString("location", locationName);
            w.WriteNumber("duration", parameters.Duration);
            w.WriteBoolean("success", parameters.SuccessfulCompletion);
        });

    public void ReportLevelUp(int level) => Record("level_up", w => w.WriteNumber("level", level));

    public void SendCustomEvent(string eventName, CustomEventParameters parameters) =>
        Record("custom_event", w =>
        {
            w.WriteString("name", eventName);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters.Items) w.WriteNumber(key, value);
            w.WriteEndObject();
        });

    /// <summary>Sets a property of the active user.</summary>
    public void SetUserProperty(string key, int value) =>
        Record("user_property", w =>
        {
            w.WriteString("key", key);
            w.WriteNumber("value", value);
        });

    void Record(string call, Action<System.Text.Json.Utf8JsonWriter> fields)
    {
        _file.Append(call, fields);
        if (ConsoleLogging) Log.Info($"DevToDev: {call}");
    }
}
