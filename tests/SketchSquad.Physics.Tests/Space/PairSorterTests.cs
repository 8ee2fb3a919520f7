using SketchSquad.Physics.Space;

namespace SketchSquad.Physics.Tests.Space;

public class PairSorterTests
{
    [Theory]
    [InlineData(10_000, 2_000)]   // many pairs among few ids: counting passes
    [InlineData(5_000, 5_001)]    // ids up to the limit
    [InlineData(40, 100_000)]     // few pairs among many ids: comparison sort
    [InlineData(0, 10)]
    public void Pairs_from_several_threads_come_out_sorted_once_each_and_the_recorder_empties(int pairCount, int idLimit)
    {
        using var recorder = new PairRecorder();
        var random = new Random(pairCount);
        var recorded = new BodyPair[pairCount];
        for (int i = 0; i < pairCount; i++)
            // Repeats are common (a pair seen from several contacts): draw ids from a narrow band now and then.
            recorded[i] = i % 5 == 0 && i > 0 ? recorded[random.Next(i)] : new BodyPair(random.Next(idLimit), random.Next(idLimit));
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = t; i < pairCount; i += 4) recorder.Record(recorded[i]);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var sorter = new PairSorter();
        var target = new List<BodyPair> { new(7, 8) };
        sorter.DrainSorted(recorder, target, idLimit);

        Assert.Equal(recorded.Distinct().Order().ToList(), target);
        Assert.Equal(0, recorder.Count);
        sorter.DrainSorted(recorder, target, idLimit);
        Assert.Empty(target);
    }

    [Theory]
    [InlineData("one ground", 10_000)]   // every pair shares its first id, as a crowd on one ground: one dense group
    [InlineData("two grounds", 6_000)]   // dense groups beside scattered ones
    [InlineData("one pair", 3_000)]      // a single key, repeated
    public void Groups_dense_or_scattered_come_out_in_order_once_each(string shape, int pairCount)
    {
        var random = new Random(pairCount);
        int idLimit = pairCount + 10;
        BodyPair Draw(int i) => shape switch
        {
            "one ground" => new BodyPair(0, 1 + random.Next(pairCount / 2)),
            "two grounds" => i % 3 == 0 ? new BodyPair(random.Next(idLimit), random.Next(idLimit)) : new BodyPair(i % 3, 3 + random.Next(idLimit - 3)),
            _ => new BodyPair(3, 9),
        };
        var recorded = Enumerable.Range(0, pairCount).Select(Draw).ToArray();
        using var recorder = new PairRecorder();
        foreach (var pair in recorded) recorder.Record(pair);

        var target = new List<BodyPair>();
        new PairSorter().DrainSorted(recorder, target, idLimit);
        Assert.Equal(recorded.Distinct().Order().ToList(), target);
    }
}
