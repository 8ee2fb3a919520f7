using SketchSquad.Game;

namespace SketchSquad.Host.Bot;

/// <summary>
/// The bot's search on one level: the sampled scripts (the grid and random players), then changed copies of the
/// best few. The share of winning sampled scripts is the level's difficulty; the copies only push the best
/// outcome further.
/// </summary>
public static class LevelSearch
{
    /// <summary>Parents of the changed copies: the best sampled scripts.</summary>
    public const int Parents = 5;

    public sealed record Result(IReadOnlyList<BotScript> Scripts, IReadOnlyList<PlayOutcome> Outcomes, int Sampled, TimeSpan Elapsed)
    {
        public IEnumerable<(BotScript Script, PlayOutcome Outcome)> Plays => Scripts.Zip(Outcomes);
        public IEnumerable<(BotScript Script, PlayOutcome Outcome)> SampledPlays => Plays.Take(Sampled);
    }

    public static Result Run(Func<IScriptPlayer> open, ScriptGenerator generator, int scripts, int mutants, int jobs, Action<int, int>? progress = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var sampled = generator.Sample(scripts);
        int total = sampled.Count + (sampled.Count > 0 ? mutants : 0);
        var outcomes = ParallelPlayer.PlayAll(open, sampled, jobs, done => progress?.Invoke(done, total)).ToList();
        var all = new List<BotScript>(sampled);
        if (mutants > 0 && sampled.Count > 0)
        {
            var parents = Ranked(sampled.Zip(outcomes)).Take(Parents).Select(p => p.Script).ToList();
            var copies = Enumerable.Range(0, mutants)
                .Select(j => new BotScript(sampled.Count + j, ScriptKind.Mutant, generator.Mutate(parents[j % parents.Count].Script, j),
                    $"copy of script {parents[j % parents.Count].Index}"))
                .ToList();
            outcomes.AddRange(ParallelPlayer.PlayAll(open, copies, jobs, done => progress?.Invoke(sampled.Count + done, total)));
            all.AddRange(copies);
        }
        return new Result(all, outcomes, sampled.Count, clock.Elapsed);
    }

    /// <summary>Best first: won, then soldiers at the castle, then the largest crowd; ties by script order.</summary>
    public static IEnumerable<(BotScript Script, PlayOutcome Outcome)> Ranked(IEnumerable<(BotScript Script, PlayOutcome Outcome)> plays) =>
        plays.OrderByDescending(p => p.Outcome.Won).ThenByDescending(p => p.Outcome.AtCastle)
            .ThenByDescending(p => p.Outcome.PeakCrowd).ThenBy(p => p.Script.Index);

    /// <summary>Soldiers at the castle a kept win should bring, so that a small change to play does not turn it.</summary>
    public const int WinMargin = 5;

    /// <summary>
    /// The winning script to keep: the cheapest to replay, the win with the smallest crowd (a big crowd costs
    /// every test that plays the proof), among the wins with <see cref="WinMargin"/> soldiers at the castle when
    /// there are any.
    /// </summary>
    public static BotScript? Winner(Result result)
    {
        var wins = result.Plays.Where(p => p.Outcome.Won).ToList();
        var sure = wins.Where(p => p.Outcome.AtCastle >= WinMargin).ToList();
        return (sure.Count > 0 ? sure : wins).OrderBy(p => p.Outcome.PeakCrowd).ThenBy(p => p.Outcome.EndFrame).ThenBy(p => p.Script.Index)
            .Select(p => p.Script).FirstOrDefault();
    }

    /// <summary>
    /// The losing script to keep: the one that loses with the smallest crowd, so that it loses by a margin. Only a
    /// failed level counts: a script that never starts the level proves nothing about it.
    /// </summary>
    public static BotScript? Loser(Result result) =>
        result.Plays.Where(p => p.Outcome.State == GameState.Failed).OrderBy(p => p.Outcome.PeakCrowd).ThenBy(p => p.Outcome.EndFrame).ThenBy(p => p.Script.Index)
            .Select(p => p.Script).FirstOrDefault();
}
