using System.Numerics;

namespace SketchSquad.Desktop.Frame;

/// <summary>
/// A figure travels as a plain <see cref="MeshInstance"/>: its world matrix is affine, so the last column (M14, M24)
/// is free to carry the run cycle's phase and the pose to the shader, which clears them before placing the figure.
/// </summary>
static class FigureInstance
{
    public static MeshInstance Create(Vector3 centre, float yaw, float scale, float phase, FigurePose pose, SketchSquad.Runtime.Rendering.Rgba colour)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre);
        world.M14 = phase;
        world.M24 = (float)pose;
        return new MeshInstance(world, colour);
    }

    public static float Phase(in MeshInstance instance) => instance.World.M14;

    public static FigurePose Pose(in MeshInstance instance) => (FigurePose)(int)instance.World.M24;

    /// <summary>The turn about the vertical from +z (the way down the track), in radians.</summary>
    public static float Yaw(in MeshInstance instance) => MathF.Atan2(instance.World.M31, instance.World.M33);

    public static float Scale(in MeshInstance instance) => new Vector3(instance.World.M21, instance.World.M22, instance.World.M23).Length();
}
