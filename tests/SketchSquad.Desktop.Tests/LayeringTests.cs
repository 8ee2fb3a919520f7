using System.Reflection;
using SketchSquad.Desktop.Play;

namespace SketchSquad.Desktop.Tests;

/// <summary>
/// Dependencies point downwards only: each of our assemblies may use only those below it. The compiler drops a
/// reference that nothing uses, so an assembly's references are what its code really reaches.
/// </summary>
public class LayeringTests
{
    // Bottom first.
    static readonly Assembly[] Layers =
    [
        typeof(Runtime.Scene.Scene).Assembly,
        typeof(Entities.World).Assembly,
        typeof(Physics.Bridge.PhysicsWorld).Assembly,
        typeof(Game.GameContext).Assembly,
        typeof(Host.GameHost).Assembly,
        typeof(GamePlayer).Assembly,
    ];

    static string[] OurReferences(Assembly assembly) =>
        [.. assembly.GetReferencedAssemblies().Select(r => r.Name!).Where(IsOurs).Order(StringComparer.Ordinal)];

    static bool IsOurs(string name) => name.StartsWith("SketchSquad.", StringComparison.Ordinal) || name == "sketchsquad";

    [Fact]
    public void No_assembly_uses_one_above_it()
    {
        var names = Layers.Select(a => a.GetName().Name!).ToList();
        Assert.Equal(["SketchSquad.Runtime", "SketchSquad.Entities", "SketchSquad.Physics", "SketchSquad.Game", "SketchSquad.Host", "sketchsquad"], names);
        for (int i = 0; i < Layers.Length; i++)
        {
            var upward = OurReferences(Layers[i]).Where(r => names.IndexOf(r) < 0 || names.IndexOf(r) >= i).ToList();
            Assert.True(upward.Count == 0, $"{names[i]} uses {string.Join(", ", upward)}, which is not below it");
        }
    }

    [Fact]
    public void The_runtime_and_the_entity_world_stand_on_nothing_of_ours()
    {
        Assert.Empty(OurReferences(Layers[0]));
        Assert.Empty(OurReferences(Layers[1]));
    }

    [Fact]
    public void The_game_declares_nothing_in_the_hosts_namespace()
    {
        var strays = Layers[3].GetTypes().Where(t => t.Namespace?.StartsWith("SketchSquad.Host", StringComparison.Ordinal) == true);
        Assert.Empty(strays.Select(t => t.FullName));
    }
}
