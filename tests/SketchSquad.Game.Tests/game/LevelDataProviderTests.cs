using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Game.Tests.Game;

public class LevelDataProviderTests
{
    static LevelDataProvider Provider(int levels, int repeatStart = 0, int fixedIndex = LevelDataProvider.FixedLevelOff, int seed = 7)
    {
        var provider = new RuntimeScene(seed).Create("levels").Add<LevelDataProvider>();
        for (int i = 0; i < levels; i++) provider.Levels.Add(new LevelData());
        provider.RepeatStartingLevelIndex = repeatStart;
        provider.FixedLevelIndex = fixedIndex;
        return provider;
    }

    // Loads as "index" or "index!" (a retry after failure), and the entries they must give.
    public static TheoryData<string, int, int, int, string, string> Cases => new()
    {
        { "first run gives entry 0", 5, 0, -1, "0", "0" },
        { "designed order", 5, 0, -1, "0 1 2 3 4", "0 1 2 3 4" },
        { "retry replays the failed layout", 5, 0, -1, "3 3!", "3 3" },
        { "retry of level 0 gives entry 0 by the designed order", 5, 0, -1, "0 0!", "0 0" },
        { "fixed index wins over every rule", 5, 0, 2, "0 3! 7 9!", "2 2 2 2" },
        { "fixed index of N is ignored", 5, 0, 5, "3 4", "3 4" },
        { "fixed index below -1 is ignored", 5, 0, -3, "1 2", "1 2" },
        { "single repeat candidate repeats instead of looping", 5, 4, -1, "4 5 6 7", "4 4 4 4" },
        { "repeat start of N or more is clamped to the last entry", 3, 9, -1, "2 3 4", "2 2 2" },
        { "a one-level list always gives entry 0", 1, 0, -1, "0 1 2 2!", "0 0 0 0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_the_entry_for_each_load(string name, int levels, int repeatStart, int fixedIndex, string loads, string expected)
    {
        _ = name;
        var provider = Provider(levels, repeatStart, fixedIndex);
        var entries = loads.Split(' ').Select(load =>
            provider.GetLevelEntry(int.Parse(load.TrimEnd('!')), hasFailed: load.EndsWith('!')));
        Assert.Equal(expected, string.Join(' ', entries));
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(5, 3)]
    [InlineData(2, 0)]
    [InlineData(6, -4)]
    public void Repeat_phase_stays_in_its_range_and_never_gives_the_same_entry_twice_in_a_row(int levels, int repeatStart)
    {
        var provider = Provider(levels, repeatStart);
        int start = Math.Max(repeatStart, 0);
        int previous = provider.GetLevelEntry(levels - 1, false);
        var seen = new HashSet<int>();
        for (int index = levels; index < levels + 400; index++)
        {
            int entry = provider.GetLevelEntry(index, false);
            Assert.InRange(entry, start, levels - 1);
            Assert.NotEqual(previous, entry);
            seen.Add(entry);
            previous = entry;
        }
        Assert.Equal(levels - start, seen.Count);
    }

    [Fact]
    public void Retry_in_the_repeat_phase_replays_the_drawn_entry_unless_it_is_entry_0()
    {
        var provider = Provider(4, repeatStart: 0, seed: 3);
        provider.GetLevelEntry(3, false);
        for (int index = 4; index < 200; index++)
        {
            int drawn = provider.GetLevelEntry(index, false);
            int retried = provider.GetLevelEntry(index, true);
            if (drawn > 0) Assert.Equal(drawn, retried);
            else Assert.NotEqual(0, retried);
        }
    }

    [Fact]
    public void Fixed_index_leaves_the_previous_entry_alone()
    {
        var provider = Provider(5, fixedIndex: 1);
        provider.GetLevelEntry(3, false);
        Assert.Equal(-5, provider.PreviousRandomIndex);
    }

    [Fact]
    public void An_empty_level_list_is_a_set_up_error_with_a_message()
    {
        var provider = Provider(0);
        var error = Assert.Throws<InvalidOperationException>(() => provider.GetLevelEntry(0, false));
        Assert.Contains("no levels", error.Message);
    }
}
