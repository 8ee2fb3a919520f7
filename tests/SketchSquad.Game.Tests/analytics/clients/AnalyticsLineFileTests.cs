using System.Text;
using SketchSquad.Game.Analytics;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Game.Tests.Analytics;

public class AnalyticsLineFileTests : IDisposable
{
    readonly TestProfile _folder = new();
    readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.FromHours(2)));

    public void Dispose() => _folder.Dispose();

    string FilePath => Path.Combine(_folder.Path, "calls.jsonl");

    [Fact]
    public void Each_call_is_one_timestamped_line_read_back_in_order()
    {
        var file = new AnalyticsLineFile(FilePath, _clock);
        Assert.True(file.Append("first", w => w.WriteNumber("n", 1)));
        _clock.Now += TimeSpan.FromSeconds(1.5);
        Assert.True(file.Append("second"));

        string text = File.ReadAllText(FilePath);
        Assert.Equal(2, text.Count(c => c == '\n'));
        Assert.EndsWith("\n", text);

        var records = AnalyticsFileReader.Read(FilePath);
        Assert.Equal(["first", "second"], records.Select(r => r.Call));
        Assert.Equal(1, records[0].Number("n"));
        Assert.Equal(new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero), records[0].Time);
        Assert.Equal(TimeSpan.FromSeconds(1.5), records[1].Time - records[0].Time);
    }

    [Theory]
    [InlineData("{\"time\":\"2026-03-01T08:00:00.0000000+00:00\",\"ca")]
    [InlineData("{\"time\":\"2026-03-01T08:00:00.0000000+00:00\",\"call\":\"complete_but_unended\"}")]
    public void A_line_torn_by_an_earlier_crash_is_skipped_and_never_glued_to_the_next(string torn)
    {
        var file = new AnalyticsLineFile(FilePath, _clock);
        file.Append("before");
        File.AppendAllText(FilePath, torn);

        Assert.Equal(["before"], AnalyticsFileReader.Read(FilePath).Select(r => r.Call));

        file.Append("after");
        var lines = File.ReadAllText(FilePath).Split('\n');
        Assert.Equal(torn, lines[1]);
        Assert.StartsWith("{\"time\"", lines[2]);
        Assert.Contains("after", AnalyticsFileReader.Read(FilePath).Select(r => r.Call));
        Assert.Equal("after", AnalyticsFileReader.Read(FilePath)[^1].Call);
    }

    [Fact]
    public void Garbled_and_foreign_lines_are_skipped()
    {
        File.WriteAllText(FilePath, "not json\n[1,2]\n{\"call\":\"no time\"}\n\n", Encoding.UTF8);
        var file = new AnalyticsLineFile(FilePath, _clock);
        file.Append("good");
        Assert.Equal(["good"], AnalyticsFileReader.Read(FilePath).Select(r => r.Call));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_and_the_call_dropped()
    {
        // A file where the folder should be.
        string blocked = Path.Combine(_folder.Path, "blocked");
        File.WriteAllText(blocked, "");
        var file = new AnalyticsLineFile(Path.Combine(blocked, "calls.jsonl"), _clock);
        using var log = Log.Record();

        Assert.False(file.Append("lost"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(blocked));
    }

    [Fact]
    public void Reading_a_missing_file_gives_nothing() => Assert.Empty(AnalyticsFileReader.Read(FilePath));
}
