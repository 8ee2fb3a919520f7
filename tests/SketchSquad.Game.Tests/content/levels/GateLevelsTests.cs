using System.Numerics;
using SketchSquad.Game.Content;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using SketchSquad.Runtime.Input;
using Xunit;

namespace SketchSquad.Game.Tests.Content.Levels;

public class GateLevelsTests
{
    static readonly Vector2 Screen = new(540, 960);

    [Theory]
    [InlineData("levels/classic/level04.json")]
    [InlineData("levels/classic/level05.json")]
    [InlineData("levels/classic/level06.json")]
    public void The_gate_levels_are_valid_layouts(string level)
    {
        var error = new StringWriter();
        int code = CommandLine.Run(["validate", ContentFiles.Shipped("scene.json"), ContentFiles.Shipped(level)], new StringWriter(), error);
        Assert.Equal("", error.ToString());
        Assert.Equal(CommandLine.Done, code);
    }

    [Fact]
    public void A_squad_drawn_on_the_left_grows_at_the_gate_and_loses_soldiers_to_the_first_enemy_block()
    {
        using var profile = new TestProfile();
        var pointer = new ScriptedInputSource(Screen);
        using var host = new GameHost(new GameHostOptions
        {
            Profile = profile.Path, Input = pointer, ScreenSize = Screen, Seed = 3, DeterministicPhysics = true,
        });
        host.LoadScene(ContentFiles.Shipped("scene.json"), [ContentFiles.Shipped("levels/classic/level04.json")]);
        var events = new List<string>();
        host.Context.Events.Raised += (_, name) => events.Add(name);
        var soldiers = host.Entities.Query().WithAll<SoldierTag>().Build();
        var enemies = host.Entities.Query().WithAll<EnemyTag>().Build();

        int peak = 0, enemiesAtPeak = 0, spawned = 0;
        for (int frame = 1; frame <= 800; frame++)
        {
            // A stroke across the left half of the draw zone, toward the left (x2) gate.
            if (frame is >= 40 and <= 100) pointer.Press(new Vector2(Screen.X * (0.12f + 0.3f * (frame - 40) / 60f), Screen.Y * 0.85f));
            else if (frame == 101) pointer.Release();
            host.Step();
            if (frame == 101) spawned = soldiers.Count;
            if (soldiers.Count > peak)
            {
                peak = soldiers.Count;
                enemiesAtPeak = enemies.Count;
            }
        }

        Assert.True(spawned > 0);
        Assert.Contains(nameof(MultiplierTriggerEventHandlerSystem.MultiplyEvent), events);
        Assert.True(peak > spawned, $"the squad should grow at the gate: {spawned} drawn, at most {peak}");
        Assert.Equal(6 + 24, enemiesAtPeak);
        Assert.True(soldiers.Count < peak, $"the enemy block should cost soldiers: {soldiers.Count} left of {peak}");
        Assert.True(enemies.Count < 30, "soldiers die together with enemies");
    }
}
