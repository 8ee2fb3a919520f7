using System.Numerics;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Input;

public static class InputHelper
{
    /// <summary>Where the ray of <paramref name="camera"/> through the pointer meets the horizontal plane at the height of <paramref name="plane"/>.</summary>
    public static Vector3 GetPlaneYIntersection(SceneCamera camera, Transform plane)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(plane);
        var ray = camera.RayThroughScreenPoint(camera.Input.PointerPosition);
        // A ray along the ground never meets it; its origin is the answer the ground cast gives too.
        if (ray.Direction.Y == 0f) return ray.Origin;
        float above = ray.Origin.Y - plane.Position.Y;
        return ray.Origin - ray.Direction * (above / ray.Direction.Y);
    }
}
