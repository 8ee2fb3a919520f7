using System.Globalization;
using System.Text;

namespace SketchSquad.Host.Bot;

/// <summary>What the bot found on one level, as figures and as text.</summary>
public sealed record LevelReport
{
    public required string Level { get; init; }
    public required int Sampled { get; init; }
    public required int Wins { get; init; }
    public required IReadOnlyDictionary<ScriptKind, (int Wins, int Count)> ByKind { get; init; }
    public required int Best { get; init; }
    public required int BestScript { get; init; }
    public required int Worst { get; init; }
    /// <summary>The fewest soldiers at the castle in a win; 0 without a win.</summary>
    public required int WorstWin { get; init; }
    /// <summary>Seconds from the start press to the finish line, median over the scripts that crossed it; NaN if none did.</summary>
    public required double FinishSeconds { get; init; }
    public required int PeakCrowd { get; init; }
    public required int MedianPeakCrowd { get; init; }
    /// <summary>Deaths by cause over the sampled scripts, most first, with the 10 m stretch where most of them fell.</summary>
    public required IReadOnlyList<(DeathCause Cause, int Count, int FromZ)> Deaths { get; init; }
    public required int Played { get; init; }
    public required TimeSpan Elapsed { get; init; }

    public double WinShare => Sampled == 0 ? 0 : Wins / (double)Sampled;

    public static LevelReport From(string level, LevelSearch.Result result)
    {
        var sampled = result.SampledPlays.ToList();
        var all = result.Plays.ToList();
        var best = LevelSearch.Ranked(all).First();
        var crossed = sampled.Where(p => p.Outcome.FinishLineFrame > 0).Select(p => (p.Outcome.FinishLineFrame - p.Outcome.StartFrame) / 60.0).Order().ToList();
        var peaks = sampled.Select(p => p.Outcome.PeakCrowd).Order().ToList();
        var deaths = sampled.SelectMany(p => p.Outcome.Deaths).GroupBy(d => d.Cause)
            .Select(g => (g.Key, g.Count(), (int)(g.GroupBy(d => (int)MathF.Floor(d.Z / 10f)).OrderByDescending(b => b.Count()).ThenBy(b => b.Key).First().Key * 10)))
            .OrderByDescending(d => d.Item2).ThenBy(d => d.Key).ToList();
        return new LevelReport
        {
            Level = level,
            Sampled = sampled.Count,
            Wins = sampled.Count(p => p.Outcome.Won),
            ByKind = sampled.GroupBy(p => p.Script.Kind).ToDictionary(g => g.Key, g => (g.Count(p => p.Outcome.Won), g.Count())),
            Best = best.Outcome.AtCastle,
            BestScript = best.Script.Index,
            Worst = all.Min(p => p.Outcome.AtCastle),
            WorstWin = all.Where(p => p.Outcome.Won).Select(p => p.Outcome.AtCastle).DefaultIfEmpty(0).Min(),
            FinishSeconds = crossed.Count == 0 ? double.NaN : crossed[crossed.Count / 2],
            PeakCrowd = peaks.Count == 0 ? 0 : peaks[^1],
            MedianPeakCrowd = peaks.Count == 0 ? 0 : peaks[peaks.Count / 2],
            Deaths = deaths,
            Played = all.Count,
            Elapsed = result.Elapsed,
        };
    }

    string Kind(ScriptKind kind) => ByKind.TryGetValue(kind, out var k) ? $"{k.Wins}/{k.Count}" : "-";

    string DeathText(int most)
    {
        int total = Deaths.Sum(d => d.Count);
        return total == 0 ? "none" : string.Join(", ", Deaths.Take(most).Select(d =>
            string.Create(CultureInfo.InvariantCulture, $"{d.Cause.ToString().ToLowerInvariant()} {100.0 * d.Count / total:0}% (z {d.FromZ}–{d.FromZ + 10})")));
    }

    /// <summary>The report of a single level, several lines.</summary>
    public string Text()
    {
        var t = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        t.Append(c, $"{Level}: {Sampled} scripts sampled, {Played - Sampled} changed copies of the best\n");
        t.Append(c, $"  wins        {100 * WinShare:0}% ({Wins}/{Sampled}): first strokes {Kind(ScriptKind.FirstStroke)}, random single strokes {Kind(ScriptKind.SingleStroke)}, redrawing players {Kind(ScriptKind.Redraw)}\n");
        t.Append(c, $"  at castle   best {Best} (script {BestScript}), worst {Worst}, worst win {WorstWin}\n");
        t.Append(c, $"  length      {(double.IsNaN(FinishSeconds) ? "finish line never reached" : $"{FinishSeconds:0.0} s from the start press to the finish line (median)")}\n");
        t.Append(c, $"  crowd       peak {PeakCrowd}, median peak {MedianPeakCrowd}\n");
        t.Append(c, $"  deaths      {DeathText(6)}\n");
        return t.ToString();
    }

    public const string TableHeader =
        "| level | wins | first strokes | single | redraw | best | worst win | finish (s) | peak crowd | median peak | deaths (most, where) |\n" +
        "|---|---|---|---|---|---|---|---|---|---|---|";

    /// <summary>One row of the table of every level.</summary>
    public string Row() => string.Create(CultureInfo.InvariantCulture,
        $"| {Level} | {100 * WinShare:0}% | {Kind(ScriptKind.FirstStroke)} | {Kind(ScriptKind.SingleStroke)} | {Kind(ScriptKind.Redraw)} | {Best} | {WorstWin} | {(double.IsNaN(FinishSeconds) ? "-" : FinishSeconds.ToString("0.0", CultureInfo.InvariantCulture))} | {PeakCrowd} | {MedianPeakCrowd} | {DeathText(2)} |");
}
