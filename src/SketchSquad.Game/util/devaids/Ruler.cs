using System.Numerics;
using SketchSquad.Runtime.Mathematics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Game.Util;

/// <summary>A measuring line between two scene objects.</summary>
public sealed class Ruler
{
    public bool isVisible = true;
    public IRulerEnd? a;
    public IRulerEnd? b;
    public Rgba color;
    public Rgba textColor;
    public bool isLocal;
    public bool showExDist;
    public bool showExAngle;
    public bool isEditingDistance;

    public bool isValid => a is not null && b is not null;

    public Vector3 delta => a is not null && b is not null ? b.WorldPosition - a.WorldPosition : Vector3.Zero;

    public bool isDistanceNonzero => isValid && delta.LengthSquared() > 0f;

    /// <summary>
    /// Euler angles in degrees (x pitch, y yaw, z roll), each in (−180, 180], of the rotation that looks
    /// from a to b: with b's up and relative to a's rotation when local, else with the world's up.
    /// A ruler without length has no direction and gives zero angles.
    /// </summary>
    public Vector3 GetAngles()
    {
        if (!isDistanceNonzero) return Vector3.Zero;
        Vector3 forward = Vector3.Normalize(delta);
        Quaternion q = isLocal
            ? Quaternion.Inverse(a!.WorldRotation) * MathHelpers.LookAlong(forward, Vector3.Transform(Vector3.UnitY, b!.WorldRotation))
            : MathHelpers.LookAlong(forward);
        Vector3 euler = EulerAngles.FromQuaternion(q);
        return new Vector3(Signed(euler.X), Signed(euler.Y), Signed(euler.Z));
    }

    // Euler angles read back in [0, 360); a ruler shows 350 as -10.
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
