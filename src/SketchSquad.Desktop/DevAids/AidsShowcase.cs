using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;
using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Desktop.DevAids;

/// <summary>
/// Places one of each drawn development aid by the start of the track (<c>--aids</c>): two rulers, a boundary
/// outline round an upright sprite, a ray meeting a circle, and a tower of three blocks combined into one mesh. Their
/// gizmos show in the debug view; the combined tower shows always.
/// </summary>
static class AidsShowcase
{
    static readonly Rgba TowerColour = new(200, 120, 255);
    static readonly Rgba SpriteColour = new(255, 255, 255, 90);

    /// <summary>The aids' root object; <paramref name="at"/> is the middle of the group on the ground.</summary>
    public static SceneObject Place(RuntimeScene scene, Vector3? at = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.Create("Development aids");
        root.Transform.Position = at ?? new Vector3(0f, 0f, 8f);
        var origin = root.Transform.Position;

        PlaceRulers(scene, root, origin);
        PlaceBoundary(scene, root, origin);
        PlaceRaySphere(scene, root, origin);
        PlaceTower(scene, root, origin);
        return root;
    }

    static void PlaceRulers(RuntimeScene scene, SceneObject root, Vector3 origin)
    {
        var data = scene.Create("Rulers", root.Transform).Add<RulerData>();
        var across = RulerEnd(scene, root, "Ruler A", origin + new Vector3(-6f, 0.3f, -4f));
        var acrossEnd = RulerEnd(scene, root, "Ruler B", origin + new Vector3(6f, 0.3f, -4f));
        var along = RulerEnd(scene, root, "Ruler C", origin + new Vector3(-6f, 0.3f, 8f));
        data.Add(new Ruler { a = across, b = acrossEnd }, -1);
        data.Add(new Ruler { a = across, b = along, color = new Rgba(255, 80, 40) }, -1);
    }

    static TransformRulerEnd RulerEnd(RuntimeScene scene, SceneObject root, string name, Vector3 position)
    {
        var end = scene.Create(name, root.Transform);
        end.Transform.Position = position;
        return new TransformRulerEnd(end.Transform);
    }

    static void PlaceBoundary(RuntimeScene scene, SceneObject root, Vector3 origin)
    {
        var sprite = scene.Create("Sprite", root.Transform);
        sprite.Transform.Position = origin + new Vector3(-3.5f, 2.5f, 4f);
        var visual = sprite.Add<Visual>();
        visual.kind = PrimitiveKind.Box;
        visual.size = new Vector3(3f, 3f, 0.05f);
        visual.colour = SpriteColour;
        sprite.Add<SpriteBounds>();
        sprite.Add<BoundryDrower>();
    }

    static void PlaceRaySphere(RuntimeScene scene, SceneObject root, Vector3 origin)
    {
        var aid = scene.Create("Ray and sphere", root.Transform);
        aid.Transform.Position = origin + new Vector3(2.5f, 2.5f, 4f);
        // Relative to the object: the circle 1.5 m to the right, the ray from its left across it, a little upwards.
        aid.Add(new RaySphereIntersection
        {
            _radius = 1.5f,
            _center = new Vector3(1.5f, 0f, 0f),
            _rayOrigin = new Vector3(-1.5f, -0.6f, 0f),
            _rayDirection = new Vector3(3f, 0.6f, 0f),
        });
    }

    static void PlaceTower(RuntimeScene scene, SceneObject root, Vector3 origin)
    {
        var tower = scene.Create("Tower", root.Transform);
        tower.Transform.Position = origin + new Vector3(0f, 0f, 10f);
        var box = PrimitiveMeshes.Create(PrimitiveKind.Box, SizeClass.Large);
        var sphere = PrimitiveMeshes.Create(PrimitiveKind.Sphere, SizeClass.Large);
        var pieces = new[]
        {
            Piece(scene, tower, box, new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f)),
            Piece(scene, tower, box, new Vector3(0f, 1.5f, 0f), new Vector3(1.2f, 1f, 1.2f)),
            Piece(scene, tower, sphere, new Vector3(0f, 2.5f, 0f), new Vector3(1f, 1f, 1f)),
        };
        var combined = scene.Create("Tower combined", tower.Transform);
        combined.Transform.LocalPosition = Vector3.Zero;
        var combiner = combined.Add(new MeshCombiner { _root = tower.Transform, _meshFilters = pieces });
        combiner.GetMeshRenderers();
        combiner.Combine();
        combined.Get<MeshDrawer>()!.Colour = TowerColour;
    }

    static MeshSource Piece(RuntimeScene scene, SceneObject tower, MeshData mesh, Vector3 position, Vector3 scale)
    {
        var piece = scene.Create("Tower piece", tower.Transform);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = scale;
        var source = piece.Add<MeshSource>();
        source.SharedMesh = mesh;
        piece.Add<MeshDrawer>();
        return source;
    }
}
