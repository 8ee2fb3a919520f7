using System.Numerics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Runtime.Tests.Scene;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class InstantiateTests
{
    sealed class Settings : SceneComponent
    {
        public float Speed = 1f;
        public string Title = "";
        public int[] Steps = [];
        public List<Vector3> Points = new();
        public SceneObject? Inside;
        public Transform? InsideTransform;
        public Settings? Sibling;
        public SceneObject? Outside;
        public List<SceneComponent> Linked = new();
        public Action? Changed;
        public int CreatedCount;
        protected override void OnCreated() => CreatedCount++;
    }

    sealed class Counted : SceneComponent
    {
        public int Serial;
        public int CopiedFrom = -1;
        protected override void CopyFrom(SceneComponent template, CopyMap map)
        {
            CopiedFrom = ((Counted)template).Serial;
            Serial = CopiedFrom + 100;
        }
    }

    readonly Scene _scene = new();

    [Fact]
    public void Copy_has_its_own_settings_and_references_into_the_tree_point_at_the_copies()
    {
        var outside = _scene.Create("outside");
        var root = _scene.Create("root");
        root.Tag = "Gate";
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = _scene.Create("child", root.Transform);
        var hiddenChild = _scene.Create("hidden", root.Transform);
        hiddenChild.SetActive(false);
        var rootSettings = root.Add(new Settings { Speed = 4f, Title = "t", Steps = [1, 2], Points = [Vector3.One] });
        var childSettings = child.Add(new Settings());
        rootSettings.Inside = child;
        rootSettings.InsideTransform = child.Transform;
        rootSettings.Sibling = childSettings;
        rootSettings.Outside = outside;
        rootSettings.Linked = [childSettings, rootSettings];
        rootSettings.Changed = () => { };
        root.Add(new Counted { Serial = 7 });

        var copy = _scene.Instantiate(root);

        Assert.NotSame(root, copy);
        Assert.Equal(("root", "Gate", new Vector3(1, 2, 3)), (copy.Name, copy.Tag, copy.Transform.LocalPosition));
        Assert.Equal(["child", "hidden"], copy.Transform.Children.Select(c => c.Object.Name));
        Assert.False(copy.Transform.Children[1].Object.IsActive);

        var s = copy.Get<Settings>()!;
        var copiedChild = copy.Transform.Children[0].Object;
        Assert.Equal((4f, "t"), (s.Speed, s.Title));
        Assert.Same(copiedChild, s.Inside);
        Assert.Same(copiedChild.Transform, s.InsideTransform);
        Assert.Same(copiedChild.Get<Settings>(), s.Sibling);
        Assert.Same(outside, s.Outside);
        Assert.Equal<SceneComponent>([copiedChild.Get<Settings>()!, s], s.Linked);
        Assert.Null(s.Changed);

        s.Steps[0] = 99;
        s.Points.Add(Vector3.Zero);
        Assert.Equal([1, 2], rootSettings.Steps);
        Assert.Single(rootSettings.Points);

        // The copy starts from the template's count and runs its own creation step once.
        Assert.Equal((1, 2), (rootSettings.CreatedCount, s.CreatedCount));
        Assert.Equal((7, 107), (copy.Get<Counted>()!.CopiedFrom, copy.Get<Counted>()!.Serial));
        Assert.Equal(2, _scene.Count<Counted>());
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_inactive_and_is_created_when_activated()
    {
        var template = _scene.Create("template");
        template.SetActive(false);
        template.Add<Settings>();

        var copy = _scene.Instantiate(template);
        Assert.Equal(0, copy.Get<Settings>()!.CreatedCount);

        copy.SetActive(true);
        Assert.Equal(1, copy.Get<Settings>()!.CreatedCount);
        Assert.Equal(0, template.Get<Settings>()!.CreatedCount);
    }

    [Fact]
    public void Copy_is_placed_under_a_parent_at_a_world_pose_and_templates_may_come_from_another_scene()
    {
        var library = new Scene();
        var template = library.Create("soldier");
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var settings = template.Add(new Settings { Speed = 3f });
        var parent = _scene.Create("layout");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        var placed = _scene.Instantiate(template, new Vector3(1, 2, 3), rotation, parent.Transform);
        var byComponent = _scene.Instantiate(settings, parent.Transform);

        Assert.Same(_scene, placed.Scene);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        AssertClose(new Vector3(1, 2, 3), placed.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), placed.Transform.LocalScale);
        Assert.True(Quaternion.Dot(rotation, placed.Transform.Rotation) > 0.99999f);
        Assert.Equal(3f, byComponent.Speed);
        Assert.NotSame(settings, byComponent);
        AssertClose(new Vector3(10, 0, 0), byComponent.Transform.Position);
        Assert.Single(library.FindAll<Settings>()); // nothing was copied into the template's scene
    }

    static void AssertClose(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} != {expected}");
}
