using SketchSquad.Runtime.Scene;

namespace SketchSquad.Runtime.Tests.Scene;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class SceneQueryTests
{
    sealed class Manager : SceneComponent;
    sealed class Other : SceneComponent;

    [Fact]
    public void First_and_count_see_only_live_components_on_active_objects()
    {
        var scene = new Scene();
        var hidden = scene.Create("hidden");
        hidden.SetActive(false);
        hidden.Add<Manager>();
        var first = scene.Create("first").Add<Manager>();
        var second = scene.Create("second").Add<Manager>();
        scene.Create("other").Add<Other>();

        Assert.Same(first, scene.FindFirst<Manager>());
        Assert.Equal(2, scene.Count<Manager>());

        first.Object.Destroy();
        Assert.Same(second, scene.FindFirst<Manager>());
        Assert.Equal(1, scene.Count<Manager>());
        Assert.Equal([second], scene.FindAll<Manager>());

        hidden.SetActive(true);
        Assert.Equal(2, scene.Count<Manager>());

        // A manager that switched its own steps off is still there to be found.
        second.Enabled = false;
        Assert.Same(hidden.Get<Manager>(), scene.FindFirst<Manager>());
        Assert.Equal(2, scene.Count<Manager>());
    }

    [Fact]
    public void Objects_are_found_by_name_path_and_tag_when_active()
    {
        var scene = new Scene();
        var canvas = scene.Create("Canvas");
        var panel = scene.Create("Panel", canvas.Transform);
        var frame = scene.Create("Frame", panel.Transform);
        frame.Tag = "InputFrame";

        Assert.Same(frame, scene.Find("Canvas/Panel/Frame"));
        Assert.Same(panel, scene.Find("Panel"));
        Assert.Null(scene.Find("Panel/Frame")); // a path starts at a root
        Assert.Same(frame, scene.FindByTag("InputFrame"));
        Assert.Same(frame.Transform, canvas.Transform.FindDescendant("Panel/Frame"));

        panel.SetActive(false);
        Assert.Null(scene.Find("Canvas/Panel/Frame"));
        Assert.Null(scene.FindByTag("InputFrame"));
        Assert.Same(frame.Transform, canvas.Transform.FindDescendant("Panel/Frame")); // transform paths include inactive objects
    }

    [Fact]
    public void Components_are_read_by_type()
    {
        var scene = new Scene();
        var o = scene.Create("o");
        var a = o.Add<Manager>();
        var b = o.Add<Manager>();

        Assert.Same(a, o.Get<Manager>());
        Assert.Same(a, o.Get<SceneComponent>());
        Assert.Equal([a, b], o.GetAll<Manager>());
        Assert.False(o.TryGet<Other>(out _));
        Assert.Throws<InvalidOperationException>(() => scene.Create("p").Add(a));
    }
}
