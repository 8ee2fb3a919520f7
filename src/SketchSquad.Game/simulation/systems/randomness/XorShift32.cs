namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// The small generator a job carries by value: seeded on the main thread each frame, advanced per entity. A draw
/// returns the state before advancing it.
/// </summary>
public struct XorShift32
{
    // Seeds come from the shared generator in [SeedMin, SeedMax).
    public const int SeedMin = 1;
    public const int SeedMax = 100000;

    uint _state;

    /// <summary>The state is the seed advanced once; a zero seed would stay zero forever, so it counts as one.</summary>
    public XorShift32(uint seed) => _state = Advance(seed == 0 ? 1u : seed);

    public readonly uint State => _state;

    public uint NextUInt()
    {
        uint value = _state;
        _state = Advance(_state);
        return value;
    }

    /// <summary>In [0, 1), from the top 23 bits of the draw.</summary>
    public float NextFloat() => (NextUInt() >> 9) / 8388608f;

    public static uint Advance(uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }
}
