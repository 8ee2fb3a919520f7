using SketchSquad.Entities.Tests.Fixtures;

namespace SketchSquad.Entities.Tests.Worlds;

public class WorldFrameTests
{
    // Records what it sees of Counter entities, and optionally records a new one into a stage.
    sealed class Probe : EntitySystem
    {
        public Func<World, CommandBufferStage>? RecordsInto;
        public List<string> Log = new();
        public string Label = "";

        protected override void OnUpdate()
        {
            Log.Add($"{Label}{Time.FrameCount}:{Entities.Query().WithAll<Counter>().Build().Count}");
            if (RecordsInto != null && Time.FrameCount == 1)
            {
                var buffer = RecordsInto(World).CreateCommandBuffer();
                buffer.AddComponent(buffer.CreateEntity(), new Counter());
            }
        }
    }

    [Fact]
    public void General_stage_plays_at_next_initialisation_and_end_stage_before_presentation()
    {
        var log = new List<string>();
        var world = new World();
        world.AddSystem(new Probe { Label = "init", Log = log }, SystemPhase.Initialisation);
        world.AddSystem(new Probe { Label = "sim", Log = log, RecordsInto = w => w.EndSimulationCommands });
        world.AddSystem(new Probe { Label = "draw", Log = log, RecordsInto = w => w.GeneralCommands }, SystemPhase.Presentation);

        world.Update(1 / 60f);
        world.Update(1 / 60f);

        Assert.Equal(["init1:0", "sim1:0", "draw1:1", "init2:1", "sim2:2", "draw2:2"], log);
    }
}
