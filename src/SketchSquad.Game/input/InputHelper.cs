using System.Numerics;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.Scene;
using Plane = SketchSquad.Runtime.Mathematics.Plane;

namespace SketchSquad.Game.Input;

public static class InputHelper
{
    /// <summary>Where the ray of <paramref name="camera"/> through the pointer meets the horizontal plane at the height of <paramref name="plane"/>.</summary>
    public static Vector3 GetPlaneYIntersection(SceneCamera camera, Transform plane)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(plane);
        return new Plane(Vector3.UnitY, plane.Position).Meet(camera.RayThroughScreenPoint(camera.Input.PointerPosition));
    }
}
