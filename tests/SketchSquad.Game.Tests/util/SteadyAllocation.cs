namespace SketchSquad.Game.Tests.Util;

/// <summary>
/// Bytes a steady piece of work allocates on the calling thread. A parallel test run now and then charges a
/// one-off to the thread (a pool queue growing, a method re-jitted at a higher tier); a steady leak shows in
/// every round, so the least of a few rounds is the figure.
/// </summary>
static class SteadyAllocation
{
    public static long Of(Action round, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
