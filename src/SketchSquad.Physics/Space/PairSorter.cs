using System.Runtime.InteropServices;

namespace SketchSquad.Physics.Space;

/// <summary>
/// Gathers a step's recorded pairs in id order, each once. Ids are dense, so a many-pair step is grouped by first
/// id in one counting pass straight out of the recorder's per-thread lists, and each group is sorted on its own;
/// a few pairs among many ids are sorted by comparison instead.
/// </summary>
sealed class PairSorter
{
    // Below one pair per this many ids, clearing the counts costs more than a comparison sort.
    const int IdsPerPairForCounting = 4;

    int[] _counts = [];
    BodyPair[] _scratch = [];
    ulong[]? _bitmap;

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

        // Grouped by first id (counts[a] becomes where group a starts, then, after the scatter, where it ends)...
        counts.Clear();
        foreach (var list in recorder.Lists)
            foreach (var pair in CollectionsMarshal.AsSpan(list)) counts[pair.A + 1]++;
        PrefixSum(counts);
        foreach (var list in recorder.Lists)
            foreach (var pair in CollectionsMarshal.AsSpan(list)) scratch[counts[pair.A]++] = pair;
        recorder.Clear();

        // ...then each group sorted on its own, which for a crowd on one ground is one group of close second ids.
        CollectionsMarshal.SetCount(target, total);
        var sorted = MemoryMarshal.Cast<BodyPair, ulong>(CollectionsMarshal.AsSpan(target));
        var keys = MemoryMarshal.Cast<BodyPair, ulong>(scratch);
        int written = 0, groupStart = 0;
        for (int a = 0; a < idLimit && groupStart < total; a++)
        {
            int groupEnd = counts[a];
            if (groupEnd == groupStart) continue;
            var group = keys[groupStart..groupEnd];
            int kept = SortUnique(group, ref _bitmap);
            group[..kept].CopyTo(sorted[written..]);
            written += kept;
            groupStart = groupEnd;
        }
        target.RemoveRange(written, target.Count - written);
    }

    /// <summary>
    /// Sorts keys and drops repeats in place; returns how many are kept. Keys close together (at least one per 64
    /// of their span) are marked in a bitmap and read back, in time linear in the keys; others are compared.
    /// </summary>
    static int SortUnique(Span<ulong> keys, ref ulong[]? bitmap)
    {
        if (keys.Length < 2) return keys.Length;
        ulong min = ulong.MaxValue, max = 0;
        foreach (ulong key in keys)
        {
            min = Math.Min(min, key);
            max = Math.Max(max, key);
        }
        ulong span = max - min;
        if (keys.Length <= 16 || span / 64 >= (ulong)keys.Length) return BodyPair.SortUnique(MemoryMarshal.Cast<ulong, BodyPair>(keys));

        int words = (int)(span / 64) + 1;
        if (bitmap is null || bitmap.Length < words) bitmap = new ulong[Math.Max(words, (bitmap?.Length ?? 0) * 2)];
        var bits = bitmap.AsSpan(0, words);
        bits.Clear();
        foreach (ulong key in keys)
        {
            ulong offset = key - min;
            bits[(int)(offset >> 6)] |= 1UL << (int)(offset & 63);
        }
        int count = 0;
        for (int w = 0; w < bits.Length; w++)
        {
            ulong word = bits[w];
            while (word != 0)
            {
                keys[count++] = min + (ulong)(w * 64 + System.Numerics.BitOperations.TrailingZeroCount(word));
                word &= word - 1;
            }
        }
        return count;
    }

    static void PrefixSum(Span<int> counts)
    {
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
    }
}
