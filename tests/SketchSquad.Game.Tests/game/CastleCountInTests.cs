using Xunit;

namespace SketchSquad.Game.Tests.Game;

public class CastleCountInTests
{
    const float Frame = 1f / 60f;
    // From the first soldier at the castle: the win after the wait, the popup after the level-up delay.
    const int WinFrame = 181;
    const int PopupFrame = WinFrame + 180;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(11, 1)]
    [InlineData(12, 3)]
    [InlineData(2000, 500)]
    [InlineData(0, 0)]
    public void A_trickle_counts_one_a_tick_and_a_crowd_a_quarter_of_what_waits(int waiting, int step) =>
        Assert.Equal(step, CastleCountIn.StepOf(waiting));

    [Fact]
    public void Ticks_come_faster_the_more_wait()
    {
        Assert.Equal(CastleCountIn.SlowTick, CastleCountIn.Interval(1));
        Assert.True(CastleCountIn.Interval(4) < CastleCountIn.Interval(2));
        Assert.Equal(CastleCountIn.FastTick, CastleCountIn.Interval(CastleCountIn.FastFrom));
        Assert.Equal(CastleCountIn.FastTick, CastleCountIn.Interval(2000));
    }

    /// <summary>Steps a count over the level's wait with <paramref name="arrived"/> giving the soldiers at the castle by frame.</summary>
    static List<(int Frame, int Shown, int Step)> CountOver(Func<int, int> arrived)
    {
        // The level reports the soldiers at the castle in the frame the win is declared.
        int finalCount = arrived(WinFrame);
        var count = new CastleCountIn();
        var ticks = new List<(int, int, int)>();
        int frame = 0;
        count.Ticked += (shown, step) => ticks.Add((frame, shown, step));
        for (frame = 0; frame < PopupFrame; frame++)
        {
            if (frame == WinFrame) count.Close(finalCount);
            count.Step(arrived(frame), Frame);
        }
        Assert.True(count.IsComplete, $"the count ended on {count.Shown}, not {finalCount}");
        return ticks;
    }

    [Theory]
    // A few soldiers walking in one after another.
    [InlineData(6, 0, 40)]
    // A crowd of two thousand over a second and a half.
    [InlineData(2000, 0, 90)]
    // One soldier early, then two thousand pouring in just before the win.
    [InlineData(2000, 170, 10)]
    // Soldiers that arrive after the win is declared are not counted: the count ends on the win's number.
    [InlineData(300, 0, 240)]
    public void The_count_climbs_in_order_and_ends_on_the_wins_number_before_the_popup(int crowd, int pourFrom, int pourFrames)
    {
        int Arrived(int f) => f < pourFrom ? 1 : Math.Min(crowd, Math.Max(1, crowd * (f - pourFrom + 1) / pourFrames));
        var ticks = CountOver(Arrived);

        Assert.Equal(Arrived(WinFrame), ticks[^1].Shown);
        Assert.True(ticks[^1].Shown <= crowd);
        Assert.Equal(0, ticks[0].Frame);
        Assert.True(ticks[^1].Frame < PopupFrame);
        int shown = 0;
        foreach (var (_, now, step) in ticks)
        {
            Assert.Equal(shown + step, now);
            Assert.True(step >= 1);
            shown = now;
        }
        for (int i = 1; i < ticks.Count; i++) Assert.True(ticks[i].Frame - ticks[i - 1].Frame >= 4, "a tick sound needs room to be heard");
    }

    [Fact]
    public void Six_soldiers_are_counted_one_by_one()
    {
        var ticks = CountOver(f => Math.Min(6, 1 + f / 10));
        Assert.Equal([1, 2, 3, 4, 5, 6], ticks.Select(t => t.Shown));
    }

    [Fact]
    public void A_soldier_lost_after_it_was_counted_is_taken_off_and_the_count_ends_on_the_win()
    {
        var count = new CastleCountIn();
        for (int f = 0; f < 60; f++) count.Step(10, Frame);
        Assert.Equal(10, count.Shown);
        count.Step(8, Frame);
        Assert.Equal(8, count.Shown);
        count.Close(8);
        count.Step(8, Frame);
        Assert.True(count.IsComplete);
    }
}
