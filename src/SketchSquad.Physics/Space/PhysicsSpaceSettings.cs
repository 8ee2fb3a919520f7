using System.Numerics;
using SketchSquad.Physics.Crowd;

namespace SketchSquad.Physics.Space;

public sealed record PhysicsSpaceSettings
{
    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);

    /// <summary>Repeatable solve order: identical results across runs and processes, at a cost in speed.</summary>
    public bool Deterministic { get; init; }

    /// <summary>
    /// Below this many bodies a step runs on the calling thread; the thread pool only pays above it. Measured with
    /// the game's steered crowd kept apart by its own separation (one contact a soldier, with the ground): the
    /// engine's threads already pay at 150 soldiers, and a frame of 1,000 takes 0.6–0.7 of its one-thread time.
    /// </summary>
    public int MultithreadThreshold { get; init; } = 256;

    /// <summary>A used contact point closer than this (metres of separation) counts as touching.</summary>
    public float TouchSlop { get; init; } = 0.01f;

    /// <summary>Which bodies are a crowd kept apart by a pass of our own instead of the engine's contacts; none by default.</summary>
    public CrowdSettings? Crowd { get; init; }
}
