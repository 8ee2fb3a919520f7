using System.Numerics;

namespace SketchSquad.Game.Util;

/// <summary>A moving body on a scene object that takes forces.</summary>
public interface IForceBody
{
    void ApplyForce(Vector3 force, ForceKind kind);
}
