namespace SketchSquad.Entities;

/// <summary>What the world needs to store a component type without knowing it: size, tag-ness, Entity field offsets.</summary>
sealed class ComponentInfo
{
    public required int Id { get; init; }
    public required Type Type { get; init; }
    /// <summary>Bytes per entity; 0 for a tag.</summary>
    public required int Size { get; init; }
    public bool IsTag => Size == 0;
    /// <summary>Byte offsets of the type's own Entity fields, remapped by instantiation and command-buffer playback.</summary>
    public required int[] EntityOffsets { get; init; }
    public required Func<int, Array> CreateArray { get; init; }
}
