using System.Numerics;
using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// The per-entity body shared by the soldier and enemy removal: destroy the entity and, when the draw falls below
/// <see cref="BurstBelow"/>, leave a burst at its spot turned to a random heading about the vertical axis.
/// </summary>
struct BurstRemoval : IForEach<Position>
{
    public XorShift32 Random;
    public CommandBufferWriter Commands;
    public Entity BurstTemplate;
    public uint BurstBelow;

    public void Execute(int index, Entity entity, ref Position position)
    {
        if (Random.NextUInt() < BurstBelow)
        {
            float angle = Random.NextFloat() * 360f;
            var burst = Commands.Instantiate(index, BurstTemplate);
            Commands.SetComponent(index, burst, position);
            Commands.SetComponent(index, burst, new Rotation { Value = HeadingOf(angle) });
        }
        Commands.DestroyEntity(index, entity);
    }

    /// <summary>A turn of <paramref name="radians"/> about the vertical axis (the draw is scaled by 360 and used as radians).</summary>
    public static Quaternion HeadingOf(float radians) => new(0f, MathF.Sin(radians / 2f), 0f, MathF.Cos(radians / 2f));
}
