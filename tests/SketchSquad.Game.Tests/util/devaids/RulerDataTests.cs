using SketchSquad.Game.Util;

namespace SketchSquad.Game.Tests.Util;

public class RulerDataTests
{
    static (RulerData Data, Ruler[] Existing) ThreeRulers()
    {
        Ruler[] existing = [new(), new(), new()];
        return (new RulerData { rulers = existing }, existing);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-1, 3)]
    [InlineData(4, 3)]
    [InlineData(99, 3)]
    [InlineData(-2, 3)]
    public void Add_inserts_at_a_slot_of_the_grown_array_and_appends_otherwise(int index, int landsAt)
    {
        var (data, existing) = ThreeRulers();
        var added = new Ruler();
        data.Add(added, index);
        Assert.Equal(4, data.rulers.Length);
        Assert.Same(added, data.rulers[landsAt]);
        Assert.Equal(existing, data.rulers.Where(r => r != added));
    }

    [Fact]
    public void Add_to_an_empty_set_holds_the_one_ruler()
    {
        var data = new RulerData();
        var added = new Ruler();
        data.Add(added, 0);
        Assert.Equal([added], data.rulers);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void RemoveAt_keeps_the_others_in_order(int removeIndex)
    {
        var (data, existing) = ThreeRulers();
        data.RemoveAt(removeIndex);
        Assert.Equal(existing.Where((_, i) => i != removeIndex), data.rulers);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void RemoveAt_outside_the_rulers_is_rejected_and_changes_nothing(int removeIndex)
    {
        var (data, existing) = ThreeRulers();
        Assert.Throws<ArgumentOutOfRangeException>(() => data.RemoveAt(removeIndex));
        Assert.Equal(existing, data.rulers);
    }

    [Fact]
    public void New_set_starts_with_the_designer_defaults()
    {
        var data = new RulerData();
        Assert.Empty(data.rulers);
        Assert.Equal((false, true, 14, 2, 25, 10, 2),
            (data.showTooltips, data.enableShortcuts, data.fontSize, data.rulerThickness, data.pointSize, data.arrowSize, data.precision));
    }
}
