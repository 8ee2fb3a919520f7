using SketchSquad.Game.Input;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// The spawner's soldier speed, read once. Our scene objects are built after the world's systems, so a system
/// created before the spawner exists takes it when it first runs.
/// </summary>
struct SpawnerSoldierSpeed
{
    bool _known;

    public float Value { get; private set; }

    public void Take()
    {
        if (_known || SoldierSpawner.Instance is not { } spawner) return;
        Value = spawner.MovementSpeed;
        _known = true;
    }
}
