namespace SketchSquad.Entities;

enum CommandKind : byte
{
    Create,
    Instantiate,
    Destroy,
    Add,
    Remove,
    Set,
}
