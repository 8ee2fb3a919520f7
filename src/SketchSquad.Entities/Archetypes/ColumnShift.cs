namespace SketchSquad.Entities;

/// <summary>
/// How a source archetype's columns land in a target one component away: columns from <see cref="From"/> on move
/// by <see cref="By"/>, and the <see cref="Dropped"/> column has no place in the target.
/// </summary>
readonly record struct ColumnShift(int From, int By, int Dropped)
{
    public static ColumnShift None => new(int.MaxValue, 0, -1);
    public static ColumnShift Inserted(int slot) => new(slot, 1, -1);
    public static ColumnShift Removed(int slot) => new(slot + 1, -1, slot);
}
