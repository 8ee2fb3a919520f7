using SketchSquad.Entities;

namespace SketchSquad.Game.Content;

/// <summary>Converts the objects placed since the last frame, at the start of the initialisation phase.</summary>
[InPhase(SystemPhase.Initialisation)]
public sealed class EntityConversionSystem(EntityConversion conversion) : EntitySystem
{
    public EntityConversion Conversion { get; } = conversion;

    protected override void OnUpdate() => Conversion.ConvertPending();
}
