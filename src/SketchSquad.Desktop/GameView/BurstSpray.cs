using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.GameView;

/// <summary>
/// The spray of a death burst: small blobs thrown up and out from where a soldier or enemy died, falling and
/// shrinking over their short flight. The same seed and age always give the same picture.
/// </summary>
static class BurstSpray
{
    public const int Particles = 16;
    public const float Flight = 0.8f;

    const float Gravity = 9.81f;
    const float Size = 0.18f;

    public static void Add(RenderFrame frame, Vector3 origin, float age, Rgba colour, int seed)
    {
        if (!(age >= 0f && age < Flight)) return;
        var size = Size * (1f - age / Flight);
        for (var i = 0; i < Particles; i++)
        {
            var angle = (i + Hash(seed, i)) * MathF.Tau / Particles;
            var outward = 1.5f + 2f * Hash(seed, i + 101);
            var upward = 3f + 2.5f * Hash(seed, i + 211);
            var velocity = new Vector3(MathF.Cos(angle) * outward, upward, MathF.Sin(angle) * outward);
            var position = origin + velocity * age - new Vector3(0f, 0.5f * Gravity * age * age, 0f);
            // Blobs that fell below where they started have landed and are gone.
            if (position.Y < origin.Y - 0.1f) continue;
            frame.AddParticle(position, size, colour);
        }
    }

    // A repeatable scatter in [0, 1).
    static float Hash(int seed, int i)
    {
        var h = (uint)(seed * 73856093) ^ (uint)(i * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
