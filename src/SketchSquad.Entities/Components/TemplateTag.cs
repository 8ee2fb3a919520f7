namespace SketchSquad.Entities;

/// <summary>Marks an entity template: queries skip it unless they opt in, and instantiation drops it from the copies.</summary>
public struct TemplateTag;
