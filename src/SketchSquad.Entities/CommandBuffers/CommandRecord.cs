namespace SketchSquad.Entities;

struct CommandRecord
{
    public CommandKind Kind;
    public int SortKey;
    public Entity Target;
    // The placeholder number a create or instantiate record fills.
    public int Placeholder;
    public int ComponentId;
    public int PayloadOffset;
    public int PayloadSize;
}
