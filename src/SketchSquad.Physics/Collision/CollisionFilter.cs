namespace SketchSquad.Physics.Collision;

/// <summary>Which layers a body sits on, which it meets, and a group that overrides both.</summary>
public readonly record struct CollisionFilter(uint BelongsTo, uint CollidesWith, int GroupIndex)
{
    public static CollisionFilter Default => new(uint.MaxValue, uint.MaxValue, 0);

    /// <summary>
    /// Equal non-zero groups decide alone (positive always, negative never); otherwise each side's layers must be
    /// accepted by the other's mask.
    /// </summary>
    public static bool CanCollide(in CollisionFilter a, in CollisionFilter b)
    {
        if (a.GroupIndex == b.GroupIndex && a.GroupIndex != 0) return a.GroupIndex > 0;
        return (a.BelongsTo & b.CollidesWith) != 0 && (b.BelongsTo & a.CollidesWith) != 0;
    }
}
