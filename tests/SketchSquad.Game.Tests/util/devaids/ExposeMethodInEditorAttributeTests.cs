using System.Reflection;
using SketchSquad.Game.Util;

namespace SketchSquad.Game.Tests.Util;

public class ExposeMethodInEditorAttributeTests
{
    [ExposeMethodInEditor(true, true)]
static void Gathered() { }

    [ExposeMethodInEditor]
static void Plain() { }

    [Theory]
    [InlineData(nameof(Gathered), true)]
    [InlineData(nameof(Plain), false)]
    public void Editor_tooling_reads_both_flags_from_the_method(string method, bool flags)
    {
        var attribute = typeof(ExposeMethodInEditorAttributeTests)
            .GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!
            .GetCustomAttribute<ExposeMethodInEditorAttribute>()!;
        Assert.Equal((flags, flags), (attribute.IsValueChange, attribute.IsForceExecuteInEditMode));
    }
}
