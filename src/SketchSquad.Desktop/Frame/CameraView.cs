using System.Numerics;

namespace SketchSquad.Desktop.Frame;

/// <summary>A perspective camera looking from <see cref="Position"/> at <see cref="Target"/>; field of view in degrees, vertical.</summary>
struct CameraView
{
    public Vector3 Position;
    public Vector3 Target;
    public Vector3 Up;
    public float FieldOfViewY;
    public float Near;
    public float Far;

    public static CameraView LookAt(Vector3 position, Vector3 target, float fieldOfViewY = 60f, float near = 0.1f, float far = 500f) =>
        new() { Position = position, Target = target, Up = Vector3.UnitY, FieldOfViewY = fieldOfViewY, Near = near, Far = far };
}
