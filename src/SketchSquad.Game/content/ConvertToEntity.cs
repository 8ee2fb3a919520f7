using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Content;

/// <summary>
/// Marks its object for conversion: once the object is created in a game's scene (loaded, or placed from a
/// template), it becomes an entity in the next initialisation phase of the entity world.
/// </summary>
public sealed class ConvertToEntity : SceneComponent
{
    public ConversionMode mode = ConversionMode.ConvertAndDestroy;

    /// <summary>Set once the object has been converted.</summary>
    public bool IsConverted { get; internal set; }

    /// <summary>The object's entity once converted; the null entity before.</summary>
    public Entities.Entity Entity { get; internal set; }

    protected override void OnCreated()
    {
        if (mode == ConversionMode.None) return;
        EntityConversion.Of(GameContext.Of(Scene)).Enqueue(this);
    }
}
