namespace SketchSquad.Physics.Space;

public enum BodyMotion : byte
{
    /// <summary>Moved by gravity, impulses and contacts.</summary>
    Dynamic,
    /// <summary>Never moves unless placed; pushes dynamic bodies it is placed into.</summary>
    Static,
    /// <summary>Moves by its own velocity, unaffected by contacts and gravity.</summary>
    Kinematic,
}
