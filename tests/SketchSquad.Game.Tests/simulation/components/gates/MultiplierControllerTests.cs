using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using SketchSquad.Runtime.Rendering;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Components.Gates;

public class MultiplierControllerTests
{
    [Theory]
    [InlineData(false, 2, "x2")]
    [InlineData(false, 12, "x12")]
    [InlineData(true, 3, "÷3")]
    [InlineData(true, 0, "÷0")]
    public void Conversion_writes_the_label_and_hands_the_gate_entity_to_its_feedback(bool isDivider, int factor, string label)
    {
        using var profile = new TestProfile();
        using var game = new GameHost(new GameHostOptions { Profile = profile.Path });
        var scene = game.Scene;
        var manager = game.Entities;
        var conversion = new ConversionContext(_ => false);
        var gate = scene.Create("Gate");
        var text = scene.Create("Label", gate.Transform).Add<Visual>();
        var anim = gate.Add<MultiplierAnimController>();
        var controller = gate.Add(new MultiplierController { isDivider = isDivider, Factor = factor, FactorLabel = text, AnimationController = anim });
        var entity = manager.CreateEntity();

        controller.Convert(entity, manager, conversion);

        Assert.Equal(label, text.label);
        Assert.Equal(entity, anim.entity);
    }
}
