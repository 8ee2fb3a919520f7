using System.Numerics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Runtime.Mathematics;

/// <summary>
/// A perspective camera looking along its object's forward (+Z) with its up (+Y); screen points are pixels from
/// the top-left corner, so screen right is the camera's +X. A renderer whose camera space has +X on the left
/// must mirror x to show the same picture.
/// </summary>
public sealed class SceneCamera : SceneComponent
{
    public const float DefaultFieldOfView = 60f;

    float _fieldOfView = DefaultFieldOfView;

    /// <summary>Vertical field of view in degrees, in (0, 180).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f)) throw new ArgumentOutOfRangeException(nameof(value), value, "the field of view lies between 0 and 180 degrees");
            _fieldOfView = value;
        }
    }

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    float TanHalfFieldOfView => MathF.Tan(_fieldOfView * MathF.PI / 360f);

    /// <summary>The ray from the near plane through a screen point, for the scene's current screen size.</summary>
    public Ray RayThroughScreenPoint(Vector2 screenPoint) => RayThroughScreenPoint(screenPoint, Input.ScreenSize);

    public Ray RayThroughScreenPoint(Vector2 screenPoint, Vector2 screenSize)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (!(screenSize.X > 0f && screenSize.Y > 0f)) return new Ray(position, Vector3.Transform(Vector3.UnitZ, rotation));

        float tan = TanHalfFieldOfView;
        float aspect = screenSize.X / screenSize.Y;
        float ndcX = 2f * screenPoint.X / screenSize.X - 1f;
        float ndcY = 1f - 2f * screenPoint.Y / screenSize.Y;
        // Depth 1 in camera space, so scaling by the near distance lands on the near plane.
        var direction = Vector3.Transform(new Vector3(ndcX * tan * aspect, ndcY * tan, 1f), rotation);
        return new Ray(position + direction * NearClip, direction);
    }

    public Vector3 ProjectToScreen(Vector3 worldPoint) => ProjectToScreen(worldPoint, Input.ScreenSize);

    /// <summary>Pixels from the top-left corner in x and y; z is the depth in front of the camera (negative behind it).</summary>
    public Vector3 ProjectToScreen(Vector3 worldPoint, Vector2 screenSize)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z == 0f || !(screenSize.Y > 0f)) return new Vector3(screenSize * 0.5f, local.Z);
        float tan = TanHalfFieldOfView;
        float aspect = screenSize.X / screenSize.Y;
        float ndcX = local.X / (local.Z * tan * aspect);
        float ndcY = local.Y / (local.Z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, local.Z);
    }

    /// <summary>World to camera space (+X right, +Y up, +Z forward), for row vectors.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space with depth in [-1, 1] between the clip planes, for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / TanHalfFieldOfView;
        float near = NearClip, far = FarClip;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }
}
