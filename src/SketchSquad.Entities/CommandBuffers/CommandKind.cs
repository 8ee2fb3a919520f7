namespace SketchSquad.Entities;

internal enum CommandKind : byte
{
    Create,
    Instantiate,
    Destroy,
    Add,
    Remove,
    Set,
}
