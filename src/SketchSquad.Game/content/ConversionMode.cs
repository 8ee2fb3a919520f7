namespace SketchSquad.Game.Content;

/// <summary>What happens to a scene object when it becomes an entity.</summary>
public enum ConversionMode
{
    /// <summary>The object stays a scene object only.</summary>
    None = 0,

    /// <summary>The object becomes an entity and is removed from the scene.</summary>
    ConvertAndDestroy,

    /// <summary>The object becomes an entity and stays in the scene (gates keep their visuals and label).</summary>
    ConvertAndKeep,
}
