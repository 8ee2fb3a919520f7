using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Runtime.Diagnostics;

/// <summary>
/// Lines the game asks to see for a while, collected for the window to draw. Lifetimes count unscaled seconds,
/// so a paused game does not freeze them on screen.
/// </summary>
public sealed class DebugLines
{
    readonly List<DebugLine> _lines = new();
    readonly List<double> _expiries = new();
    double _now;

    /// <summary>The lines to draw this frame.</summary>
    public IReadOnlyList<DebugLine> Lines => _lines;

    /// <summary>Adds a line; a lifetime of 0 shows it in this frame only.</summary>
    public void Add(Vector3 from, Vector3 to, Rgba colour, float lifetime = 0f)
    {
        _lines.Add(new DebugLine(from, to, colour));
        // A zero-lifetime line expires at the start of the next frame, whatever that frame's time is.
        _expiries.Add(lifetime > 0f ? _now + lifetime : double.NegativeInfinity);
    }

    public void AddRay(Vector3 origin, Vector3 direction, Rgba colour, float lifetime = 0f) =>
        Add(origin, origin + direction, colour, lifetime);

    public void Clear()
    {
        _lines.Clear();
        _expiries.Clear();
    }

    /// <summary>Drops the lines whose time is up, at the start of a frame.</summary>
    internal void BeginFrame(double unscaledNow)
    {
        _now = unscaledNow;
        int kept = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_expiries[i] <= unscaledNow) continue;
            _lines[kept] = _lines[i];
            _expiries[kept] = _expiries[i];
            kept++;
        }
        _lines.RemoveRange(kept, _lines.Count - kept);
        _expiries.RemoveRange(kept, _expiries.Count - kept);
    }
}
