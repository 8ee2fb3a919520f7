using System.Numerics;
using SketchSquad.Bench.Shared;

namespace SketchSquad.Bench.Crowd;

/// <summary>How tightly a crowd stands: its soldiers' nearest-neighbour distances and heights.</summary>
public readonly record struct CrowdPacking(int Count, double MedianNearest, double MedianHeight, double StackedShare, double Depth)
{
    // Neighbours are looked for in cells this wide; a soldier alone in its 3×3 cells reports this distance.
    const float Cell = 1f;
    // A soldier standing on the ground has its centre at half its height above the track.
    const float StandingHeight = 0.5f;

    /// <summary>Centre-to-centre distances in 3D; height is the centre above the track's top (0.5 when standing).</summary>
    public static CrowdPacking Of(List<Vector3> positions)
    {
        if (positions.Count == 0) return new CrowdPacking(0, double.NaN, double.NaN, 0, 0);
        var cells = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < positions.Count; i++)
        {
            var key = Key(positions[i]);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
            list.Add(i);
        }
        var nearest = new List<double>(positions.Count);
        var heights = new List<double>(positions.Count);
        int stacked = 0;
        var depths = new List<double>(positions.Count);
        for (int i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            var (cx, cz) = Key(p);
            float best = Cell;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!cells.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                    foreach (int j in list)
                        if (j != i) best = MathF.Min(best, Vector3.Distance(p, positions[j]));
                }
            nearest.Add(best);
            heights.Add(p.Y);
            if (p.Y > StandingHeight + 0.25f) stacked++;
            depths.Add(p.Z);
        }
        depths.Sort();
        // Stragglers left behind by a gate would make the whole span meaningless; 90 % of the crowd lies in this one.
        double depth = depths[(int)(depths.Count * 0.95)] - depths[(int)(depths.Count * 0.05)];
        return new CrowdPacking(positions.Count, Stats.Median(nearest), Stats.Median(heights), stacked / (double)positions.Count, depth);
    }

    static (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));

    public override string ToString() =>
        $"{Count:N0} soldiers, nearest neighbour {MedianNearest:F3} m (median), centre height {MedianHeight:F2} m (median; 0.50 standing), " +
        $"{StackedShare:P0} stacked, {Depth:F1} m deep (90 % of it)";
}
