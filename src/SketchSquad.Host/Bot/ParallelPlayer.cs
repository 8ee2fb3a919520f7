namespace SketchSquad.Host.Bot;

/// <summary>
/// Plays many scripts on a pool of threads, each thread with its own player (in this process, each game wholly on
/// one thread, the game a thread runs being the thread's own; or a worker process). Results come back in script
/// order, so nothing depends on how many played them.
/// </summary>
public static class ParallelPlayer
{
    /// <param name="progress">Told each finished game's count, from any thread; none for quiet.</param>
    public static PlayOutcome[] PlayAll(Func<IScriptPlayer> open, IReadOnlyList<BotScript> scripts, int jobs, Action<int>? progress = null)
    {
        var outcomes = new PlayOutcome[scripts.Count];
        var faults = new Exception?[scripts.Count];
        int next = -1, done = 0;
        void Work()
        {
            IScriptPlayer? player = null;
            int i;
            while ((i = Interlocked.Increment(ref next)) < scripts.Count)
            {
                try
                {
                    player ??= open();
                    outcomes[i] = player.Play(scripts[i].Script);
                }
                catch (Exception e)
                {
                    faults[i] = e;
                    // No more games after a fault: the first one by index is reported.
                    Interlocked.Exchange(ref next, scripts.Count);
                }
                progress?.Invoke(Interlocked.Increment(ref done));
            }
            player?.Dispose();
        }
        var threads = Enumerable.Range(0, Math.Clamp(jobs, 1, Math.Max(1, scripts.Count)))
            .Select(n => new Thread(Work) { Name = $"bot {n}", IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (faults.FirstOrDefault(f => f is not null) is { } fault)
        {
            if (fault is Game.Content.ContentException content) throw content;
            throw new InvalidOperationException($"script {Array.IndexOf(faults, fault)}: {fault.Message}", fault);
        }
        return outcomes;
    }
}
