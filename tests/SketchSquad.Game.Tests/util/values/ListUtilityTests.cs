using SketchSquad.Game.Util;

namespace SketchSquad.Game.Tests.Util;

public class ListUtilityTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(10, 9)]
    public void Shuffle_draws_once_per_element_but_the_first(int count, int draws)
    {
        var list = Enumerable.Range(0, count).ToList();
        var random = new ScriptedRandom();
        ListUtility.Shuffle(list, random);
        Assert.Equal(draws, random.Draws);
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    [Fact]
    public void Shuffle_swaps_the_drawn_element_into_the_last_free_slot()
    {
        // Always drawing 0 rotates the list: each step swaps the front into the shrinking tail.
        int[] items = [1, 2, 3, 4];
        ListUtility.Shuffle(items, new ScriptedRandom(index: 0));
        Assert.Equal([2, 3, 4, 1], items);
    }

    [Fact]
    public void Shuffle_reaches_every_order_of_three()
    {
        var random = new SystemRandomSource(3);
        var seen = new HashSet<string>();
        for (int i = 0; i < 500; i++)
        {
            char[] items = ['a', 'b', 'c'];
            ListUtility.Shuffle(items, random);
            seen.Add(new string(items));
        }
        Assert.Equal(6, seen.Count);
    }
}
