using System.Numerics;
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
            ? Quaternion.Inverse(a!.WorldRotation) * LookAlong(forward, Vector3.Transform(Vector3.UnitY, b!.WorldRotation))
            : LookAlong(forward, Vector3.UnitY);
        Vector3 euler = EulerDegrees(q);
        return new Vector3(WrapAngle(euler.X), WrapAngle(euler.Y), WrapAngle(euler.Z));
    }

    /// <summary>Maps any angle in degrees into (−180, 180]: 350 is −10, 180 stays 180.</summary>
    public static float WrapAngle(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d > 180f ? d - 360f : d;
    }

    /// <summary>The rotation that turns +Z onto <paramref name="forward"/> and +Y as close to <paramref name="up"/> as it can.</summary>
    internal static Quaternion LookAlong(Vector3 forward, Vector3 up)
    {
        Vector3 z = Vector3.Normalize(forward);
        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking along the up axis: any right vector will do, take the one closest to +X.
            x = Vector3.UnitX - z * Vector3.Dot(Vector3.UnitX, z);
            if (x.LengthSquared() < 1e-12f) x = Vector3.UnitZ - z * Vector3.Dot(Vector3.UnitZ, z);
        }
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Pitch, yaw and roll in degrees such that q = yaw about Y · pitch about X · roll about Z.</summary>
    internal static Vector3 EulerDegrees(Quaternion q)
    {
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        float pitch = MathF.Asin(Math.Clamp(-fwd.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(fwd.Y) < 0.99999f)
        {
            yaw = MathF.Atan2(fwd.X, fwd.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Straight up or down yaw and roll turn about the same axis; put it all in yaw.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }
        const float ToDegrees = 180f / MathF.PI;
        return new Vector3(pitch * ToDegrees, yaw * ToDegrees, roll * ToDegrees);
    }
}
