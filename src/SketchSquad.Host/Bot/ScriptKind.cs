namespace SketchSquad.Host.Bot;

/// <summary>How a script was made, which the report counts apart.</summary>
public enum ScriptKind
{
    /// <summary>One horizontal stroke of the fixed grid (and the full-width stroke and the tap).</summary>
    FirstStroke,
    /// <summary>One random stroke.</summary>
    SingleStroke,
    /// <summary>A random first stroke and more strokes while the squad runs.</summary>
    Redraw,
    /// <summary>A changed copy of one of the best scripts.</summary>
    Mutant,
}
