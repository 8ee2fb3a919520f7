using System.Numerics;

namespace SketchSquad.Bench.Physics;

/// <summary>The benchmark crowd: soldier capsules in a square grid on a walled ground box, running forward.</summary>
public static class CrowdLayout
{
    public const float Radius = 0.25f;
    public const float Height = 1f;
    public const float Spacing = 0.7f;
    public const float Speed = 8f;
    public const float GroundLength = 800f;

    public static int Columns(int count) => (int)MathF.Ceiling(MathF.Sqrt(count));

    public static float HalfWidth(int count) => Columns(count) * Spacing / 2 + 1f;

    public static Vector3 SoldierPosition(int i, int count)
    {
        int columns = Columns(count);
        float x = (i % columns) * Spacing - (columns - 1) * Spacing / 2;
        float z = (i / columns) * Spacing;
        return new Vector3(x, Height / 2, z);
    }

    public static Vector3 GroundPosition => new(0, -0.5f, GroundLength / 2 - 200);

    public static Vector3 GroundSize(int count) => new(HalfWidth(count) * 2 + 2, 1, GroundLength);

    public static Vector3 WallSize => new(1, 3, GroundLength);

    public static Vector3 WallPosition(int count, int side) => new(side * (HalfWidth(count) + 0.5f), 1.5f, GroundLength / 2 - 200);
}
