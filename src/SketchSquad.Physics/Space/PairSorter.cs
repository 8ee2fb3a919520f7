using System.Runtime.InteropServices;

namespace SketchSquad.Physics.Space;

/// <summary>
/// Gathers a step's recorded pairs in id order, each once. Ids are dense, so a many-pair step is put in order by
/// two counting passes (second id, then first) straight out of the recorder's per-thread lists, in time linear in
/// pairs plus ids; a few pairs among many ids are sorted by comparison instead.
/// </summary>
internal sealed class PairSorter
{
    // Below one pair per this many ids, clearing the counts costs more than a comparison sort.
    private const int IdsPerPairForCounting = 4;

    private int[] _counts = [];
    private BodyPair[] _scratch = [];

    /// <summary>Replaces <paramref name="target"/> with the recorder's pairs, sorted and unique, and empties it.</summary>
    public void DrainSorted(PairRecorder recorder, List<BodyPair> target, int idLimit)
    {
        target.Clear();
        int total = recorder.Count;
        if (total * IdsPerPairForCounting < idLimit || total < 64)
        {
            recorder.DrainInto(target);
            int kept = BodyPair.SortUnique(CollectionsMarshal.AsSpan(target));
            target.RemoveRange(kept, target.Count - kept);
            return;
        }

        if (_counts.Length < idLimit + 1) _counts = new int[Math.Max(idLimit + 1, _counts.Length * 2)];
        if (_scratch.Length < total) _scratch = new BodyPair[Math.Max(total, _scratch.Length * 2)];
        var counts = _counts.AsSpan(0, idLimit + 1);
        var scratch = _scratch.AsSpan(0, total);

        // By second id into the scratch array...
        counts.Clear();
        foreach (var list in recorder.Lists)
            foreach (var pair in CollectionsMarshal.AsSpan(list)) counts[pair.B + 1]++;
        PrefixSum(counts);
        foreach (var list in recorder.Lists)
            foreach (var pair in CollectionsMarshal.AsSpan(list)) scratch[counts[pair.B]++] = pair;
        recorder.Clear();

        // ...then stably by first id into the target, which leaves pairs ordered by first then second.
        CollectionsMarshal.SetCount(target, total);
        var sorted = CollectionsMarshal.AsSpan(target);
        counts.Clear();
        foreach (var pair in scratch) counts[pair.A + 1]++;
        PrefixSum(counts);
        foreach (var pair in scratch) sorted[counts[pair.A]++] = pair;

        int unique = 1;
        for (int i = 1; i < sorted.Length; i++)
            if (sorted[i] != sorted[unique - 1]) sorted[unique++] = sorted[i];
        target.RemoveRange(unique, target.Count - unique);
    }

    private static void PrefixSum(Span<int> counts)
    {
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
    }
}
