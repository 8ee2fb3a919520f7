using System.Numerics;

namespace SketchSquad.Desktop.Meshes;

/// <summary>
/// A figure's mesh: shared vertices, each with its body part (which the shader swings) and its material (team
/// colour, head, legs, accent).
/// </summary>
sealed record FigureMesh(Vector3[] Positions, Vector3[] Normals, Vector2[] Parts, ushort[] Indices)
{
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>The body parts the shader animates; arms and legs turn about the shoulders and hips.</summary>
enum FigurePart { Body, Head, LeftArm, RightArm, LeftLeg, RightLeg }

/// <summary>The figure's materials: the instance's own colour, then the kind's palette.</summary>
enum FigureMaterial { Team, Head, Legs, Accent }
