using SketchSquad.Game.Util;
using SketchSquad.Runtime.Randomness;
using Zandrel;

namespace SketchSquad.Game.Tests.Util;

public class SharedRandomSourceTests
{
    [Fact]
    public void Draws_follow_the_shared_sequence_and_stay_in_range()
    {
        var source = new SharedRandomSource(new SharedRandom(42));
        var twin = new SharedRandom(42);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(twin.Value, source.NextUnit());
            int index = source.NextIndex(7);
            Assert.Equal(twin.Range(0, 7), index);
            Assert.InRange(index, 0, 6);
        }
    }

    [Fact]
    public void Value_helpers_draw_from_the_scene_generator()
    {
        var range = new FloatRange(2f, 4f);
        var a = range.RandomValueInRange(new SharedRandomSource(new SharedRandom(3)));
        var b = range.RandomValueInRange(new SharedRandomSource(new SharedRandom(3)));
        Assert.Equal(a, b);
        Assert.InRange(a, 2f, 4f);
    }
}
