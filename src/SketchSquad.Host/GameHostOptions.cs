using System.Numerics;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Host;

public sealed record GameHostOptions
{
    /// <summary>The player's folder; none means the user's data folder.</summary>
    public string? Profile { get; init; }

    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; init; }

    /// <summary>Bit-identical physics across runs (replays and traces), at some cost in speed.</summary>
    public bool DeterministicPhysics { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>Opens on the title screen instead of going straight into the level.</summary>
    public bool StartsOnTitle { get; init; }

    /// <summary>The screen size until an input source reports one.</summary>
    public Vector2 ScreenSize { get; init; } = new(540, 960);
}
