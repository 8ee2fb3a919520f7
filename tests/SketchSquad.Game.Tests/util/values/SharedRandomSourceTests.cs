using SketchSquad.Game.Util;
using SketchSquad.Runtime.Randomness;
using Zandrel;

namespace SketchSquad.Game.Tests.Util;

public class SharedRandomSourceTests
{
    [Fact]
    public void Draws_repeat_for_a_seed_and_stay_in_range()
    {
        var source = new SharedRandomSource(new SharedRandom(42));
        var twin = new SharedRandomSource(new SharedRandom(42));
        var indices = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            float unit = source.NextUnit();
            Assert.Equal(twin.NextUnit(), unit);
            Assert.InRange(unit, 0f, 1f);
            int index = source.NextIndex(7);
            Assert.Equal(twin.NextIndex(7), index);
            Assert.InRange(index, 0, 6);
            indices.Add(index);
        }
        Assert.Equal(7, indices.Count);
    }

    [Fact]
    public void Draws_come_from_the_shared_generator_itself()
    {
        var shared = new SharedRandom(9);
        var source = new SharedRandomSource(shared);
        var untouched = new SharedRandomSource(new SharedRandom(9));
        shared.NextUInt(); // someone else drew from the scene's generator
        Assert.NotEqual(untouched.NextUnit(), source.NextUnit());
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
