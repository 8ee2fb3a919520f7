using System.Numerics;
using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// Sorts an instance group into those drawn with their own mesh, those drawn with the cheap fallback, and the
/// see-through ones, which are drawn last so that what lies behind them is already there.
/// </summary>
public static class DetailSelector
{
    /// <summary>
    /// Opaque instances within the far distance get full detail in submission order until the budget is spent; the
    /// rest go to <paramref name="fallback"/>. See-through instances (alpha below 255) keep their own mesh and go to
    /// <paramref name="translucent"/>. Every output must be as long as the input.
    /// </summary>
    public static (int Full, int Fallback, int Translucent) Split(ReadOnlySpan<MeshInstance> instances, Vector3 camera,
        DetailSettings settings, bool allowFallback, Span<MeshInstance> full, Span<MeshInstance> fallback, Span<MeshInstance> translucent)
    {
        var farSquared = settings.FarDistance * settings.FarDistance;
        int fullCount = 0, far = 0, seeThrough = 0;
        foreach (ref readonly var instance in instances)
        {
            if (instance.Colour.A < 255)
                translucent[seeThrough++] = instance;
            else if (!allowFallback ||
                     (fullCount < settings.FullDetailBudget && Vector3.DistanceSquared(instance.World.Translation, camera) <= farSquared))
                full[fullCount++] = instance;
            else
                fallback[far++] = instance;
        }
        return (fullCount, far, seeThrough);
    }
}
