namespace SketchSquad.Game.Analytics;

/// <summary>
/// The GameAnalytics service's client. No network is reachable, so every call is queued as a timestamped line in
/// gameanalytics.jsonl in the given folder, which a real client would upload.
/// </summary>
public sealed class GameAnalyticsClient
{
    public const string FileName = "gameanalytics.jsonl";

    readonly AnalyticsLineFile _file;

    public GameAnalyticsClient(string folder, TimeProvider? clock = null) =>
        _file = new AnalyticsLineFile(System.IO.Path.Combine(folder, FileName), clock);

    public string FilePath => _file.Path;

    public bool IsInitialised { get; private set; }

    /// <summary>Keys and build settings would come from the client's own configuration.</summary>
    public void Initialise()
    {
        IsInitialised = true;
        _file.Append("initialise");
    }

    public void SendProgression(ProgressionStatus status, string progressionName) =>
        _file.Append("progression", w =>
        {
            w.WriteString("status", status switch
            {
                ProgressionStatus.Start => "start",
                ProgressionStatus.Complete => "complete",
                ProgressionStatus.Fail => "fail",
                _ => throw new ArgumentOutOfRangeException(nameof(status), status, null),
            });
            w.WriteString("name", progressionName);
        });
}
