using System.Numerics;
using System.Runtime.InteropServices;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Frame;

/// <summary>
/// One drawn primitive. The layout is what the instance buffer expects (a world matrix and four colour bytes), so a
/// group of instances uploads as it is.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
struct MeshInstance
{
    public Matrix4x4 World;
    public Rgba Colour;

    public MeshInstance(in Matrix4x4 world, Rgba colour)
    {
        World = world;
        Colour = colour;
    }
}
