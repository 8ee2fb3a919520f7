using System.Numerics;
using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// The camera's matrices in System.Numerics' row-vector convention, with the clip depth range of OpenGL (−1 to 1).
/// The world is left-handed as the levels are laid out: x to the right, y up, z forward down the track.
/// Also the projection of world points to window pixels (labels) and of pixels back to rays (pointer on the ground).
/// </summary>
static class CameraMath
{
    public static Matrix4x4 View(in CameraView camera) => Matrix4x4.CreateLookAtLeftHanded(camera.Position, camera.Target, camera.Up);

    public static Matrix4x4 Projection(in CameraView camera, float aspect)
    {
        var f = 1f / MathF.Tan(camera.FieldOfViewY * MathF.PI / 360f);
        float n = camera.Near, far = camera.Far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (far - n), 1,
            0, 0, -2 * far * n / (far - n), 0);
    }

    public static Matrix4x4 ViewProjection(in CameraView camera, float width, float height) =>
        View(camera) * Projection(camera, width / Math.Max(height, 1f));

    /// <summary>
    /// Where <paramref name="world"/> lands in a window of the given size, and how many pixels one metre spans there.
    /// False for points behind the camera or outside its near and far planes.
    /// </summary>
    public static bool WorldToScreen(in Matrix4x4 viewProjection, Vector3 world, float width, float height,
        out Vector2 screen, out float pixelsPerMetre)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        screen = default;
        pixelsPerMetre = 0f;
        if (clip.W <= 1e-5f || clip.Z < -clip.W || clip.Z > clip.W) return false;
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        screen = new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
        // At depth w one metre covers focal / w of half the screen height.
        pixelsPerMetre = FocalFactor(viewProjection) * 0.5f * height / clip.W;
        return true;
    }

    /// <summary>The ray from the camera through a window pixel; the direction has unit length.</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenToRay(in CameraView camera, float width, float height, Vector2 screen)
    {
        var viewProjection = ViewProjection(camera, width, height);
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return (camera.Position, Vector3.Normalize(camera.Target - camera.Position));
        var ndc = new Vector2(screen.X / width * 2f - 1f, 1f - screen.Y / height * 2f);
        var near = Unproject(new Vector4(ndc, -1f, 1f), inverse);
        var far = Unproject(new Vector4(ndc, 1f, 1f), inverse);
        return (near, Vector3.Normalize(far - near));
    }

    static Vector3 Unproject(Vector4 clip, in Matrix4x4 inverse)
    {
        var world = Vector4.Transform(clip, inverse);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }

    // The vertical focal factor survives the view rotation as the length of the projection's second column.
    static float FocalFactor(in Matrix4x4 m) => MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32);
}
