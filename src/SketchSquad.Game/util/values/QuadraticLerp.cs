using System.Numerics;

namespace SketchSquad.Game.Util;

public static class QuadraticLerp
{
    /// <summary>
    /// Bilinear point on the quad a, b, c, d (corners in order around its edge): (0, 0) is a, (1, 0) b,
    /// (1, 1) c, (0, 1) d. The far edge runs from d to c, so u walks the same way along both edges.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u, float v)
    {
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        Vector3 p = a + (b - a) * u;
        Vector3 q = d + (c - d) * u;
        return p + (q - p) * v;
    }
}
