using System.Numerics;
using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// Sorts an instance group into those drawn with their own mesh, those drawn as camera-facing quads, and the
/// see-through ones, which are drawn last so that what lies behind them is already there; those out of view are
/// dropped. Keeps its scratch between frames, so a steady crowd allocates nothing.
/// </summary>
sealed class DetailSelector
{
    float[] _distances = new float[256];
    float[] _scratch = new float[256];

    /// <summary>
    /// Instances outside <paramref name="view"/> are left out. Of the rest, the
    /// <see cref="DetailSettings.MeshedNearest"/> opaque instances nearest <paramref name="camera"/> keep their mesh,
    /// in submission order; the other opaque ones go to <paramref name="quads"/>, or keep their mesh too when the kind
    /// has no quad (<paramref name="hasQuad"/>). See-through instances (alpha below 255) keep their mesh and go to
    /// <paramref name="translucent"/>. Every output must be as long as the input.
    /// </summary>
    public (int Meshed, int Quads, int Translucent) Split(ReadOnlySpan<MeshInstance> instances, in ViewFrustum view, Vector3 camera,
        DetailSettings settings, bool hasQuad, Span<MeshInstance> meshed, Span<MeshInstance> quads, Span<MeshInstance> translucent)
    {
        if (_distances.Length < instances.Length)
        {
            var size = Math.Max(instances.Length, _distances.Length * 2);
            _distances = new float[size];
            _scratch = new float[size];
        }
        var opaque = 0;
        for (var i = 0; i < instances.Length; i++)
        {
            ref readonly var world = ref instances[i].World;
            if (!view.MayShow(world.Translation, ViewFrustum.BoundingRadius(world)))
            {
                _distances[i] = float.NaN;
                continue;
            }
            var d = Vector3.DistanceSquared(world.Translation, camera);
            _distances[i] = d;
            if (instances[i].Colour.A == 255) _scratch[opaque++] = d;
        }

        var budget = Math.Max(settings.MeshedNearest, 0);
        var everyMesh = !hasQuad || opaque <= budget;
        // Meshed: nearer than the budget's farthest distance, and of those at exactly it as many as the budget still allows.
        var edge = everyMesh || budget == 0 ? float.NegativeInfinity : Nth(_scratch.AsSpan(0, opaque), budget - 1);
        var atEdge = budget;
        if (!everyMesh)
            for (var i = 0; i < instances.Length; i++)
                if (instances[i].Colour.A == 255 && _distances[i] < edge) atEdge--;

        int meshedCount = 0, quadCount = 0, seeThrough = 0;
        for (var i = 0; i < instances.Length; i++)
        {
            ref readonly var instance = ref instances[i];
            if (float.IsNaN(_distances[i])) continue; // out of view
            if (instance.Colour.A < 255) translucent[seeThrough++] = instance;
            else if (everyMesh || _distances[i] < edge || (_distances[i] == edge && atEdge-- > 0)) meshed[meshedCount++] = instance;
            else quads[quadCount++] = instance;
        }
        return (meshedCount, quadCount, seeThrough);
    }

    // The n-th smallest value (from 0), reordering the span: a quickselect with the middle as pivot.
    static float Nth(Span<float> values, int n)
    {
        int low = 0, high = values.Length - 1;
        while (low < high)
        {
            var pivot = values[low + (high - low) / 2];
            int i = low, j = high;
            while (i <= j)
            {
                while (values[i] < pivot) i++;
                while (values[j] > pivot) j--;
                if (i > j) break;
                (values[i], values[j]) = (values[j], values[i]);
                i++;
                j--;
            }
            if (n <= j) high = j;
            else if (n >= i) low = i;
            else return values[n];
        }
        return values[n];
    }
}
