using System.Globalization;
using System.Text.Json;

namespace SketchSquad.Game.Analytics;

/// <summary>Reads an analytics file back: every complete line that holds a call; a torn or garbled line is skipped.</summary>
public static class AnalyticsFileReader
{
    public static IReadOnlyList<AnalyticsRecord> Read(string path)
    {
        if (!File.Exists(path)) return [];
        byte[] bytes = File.ReadAllBytes(path);
        var records = new List<AnalyticsRecord>();
        int start = 0;
        while (start < bytes.Length)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            // No line end: the last write was cut short.
            if (end < 0) break;
            if (TryParse(bytes.AsSpan(start, end - start), out var record)) records.Add(record);
            start = end + 1;
        }
        return records;
    }

    static bool TryParse(ReadOnlySpan<byte> line, out AnalyticsRecord record)
    {
        record = null!;
        if (line.IsEmpty) return false;
        try
        {
            using var document = JsonDocument.Parse(line.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("call", out var call) || call.ValueKind != JsonValueKind.String
                || !DateTimeOffset.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var stamp))
                return false;
            record = new AnalyticsRecord(stamp, call.GetString()!, root.Clone());
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
