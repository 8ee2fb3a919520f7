using System.Numerics;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Desktop.DevAids;

/// <summary>The world box of its object's visual (unrotated), so a boundary outline has something to trace.</summary>
sealed class SpriteBounds : SceneComponent, IWorldBounds
{
    public WorldBox WorldBounds
    {
        get
        {
            var size = Object.Get<Visual>()?.size ?? Vector3.Zero;
            var extents = Vector3.Abs(size * Transform.WorldScale) * 0.5f;
            return new WorldBox(Transform.Position, extents);
        }
    }
}
