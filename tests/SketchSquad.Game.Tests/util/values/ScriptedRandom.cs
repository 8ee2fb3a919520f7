using SketchSquad.Game.Util;

namespace SketchSquad.Game.Tests.Util;

/// <summary>Hands out scripted draws and counts them.</summary>
sealed class ScriptedRandom(float unit = 0.5f, int index = 0) : IRandomSource
{
    public int Draws { get; private set; }

    public float NextUnit() { Draws++; return unit; }

    public int NextIndex(int count) { Draws++; return Math.Min(index, count - 1); }
}
