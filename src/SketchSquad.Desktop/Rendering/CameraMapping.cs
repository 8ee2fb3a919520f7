using SketchSquad.Desktop.Frame;
using SketchSquad.Runtime.Mathematics;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// The game's camera as the renderer's camera. Both are left-handed with screen right along the camera's +X, so a
/// look-at from the camera's forward and up gives the very view and projection the game picks the ground with.
/// </summary>
static class CameraMapping
{
    public static CameraView FromSceneCamera(SceneCamera camera)
    {
        var transform = camera.Transform;
        var position = transform.Position;
        return new CameraView
        {
            Position = position,
            Target = position + transform.Forward,
            Up = transform.Up,
            FieldOfViewY = camera.FieldOfView,
            Near = camera.NearClip,
            Far = camera.FarClip,
        };
    }
}
