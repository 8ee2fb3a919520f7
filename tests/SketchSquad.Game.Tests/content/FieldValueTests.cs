using System.Numerics;
using SketchSquad.Game.Content;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Tests.Content;

public class FieldValueTests
{
    const string Probe = """
        { "name": "Probe", "components": [ { "type": "ValueProbe",
            "count": -3, "mask": "all", "speed": 2.5, "on": true, "title": "÷3", "kind": "sphere",
            "flat": [1, 2], "point": [1, 2, 3], "colour": "#10203040", "range": { "min": 3, "max": 7 },
            "numbers": [4, 5, 6], "targets": [ "Container", "#soldier" ], "anchor": "Container",
            "look": "#soldier", "label": "HUD/Count", "_hidden": 9 } ] },
        """;

    static (GameHost Host, SceneObject Probe, ContentException? Fault) Load(ContentFiles files, TestProfile profile, string probe)
    {
        string scene = files.Write("scene.json", ContentLoaderTests.Scene.Replace("\"objects\": [", "\"objects\": [" + probe));
        files.Write("level.json", ContentLoaderTests.Layout);
        var host = new GameHost(new GameHostOptions { Profile = profile.Path });
        try
        {
            ContentLoader.LoadScene(host.Context, scene, null, new ComponentTypes(typeof(ValueProbe).Assembly));
            return (host, host.Scene.Find("Probe")!, null);
        }
        catch (ContentException e)
        {
            return (host, null!, e);
        }
    }

    [Fact]
    public void Every_kind_of_field_is_set_from_its_file_form()
    {
        using var files = new ContentFiles();
        using var profile = new TestProfile();
        var (host, probe, fault) = Load(files, profile, Probe);
        using var _ = host;
        Assert.Null(fault);
        var p = probe.Get<ValueProbe>()!;

        Assert.Equal((-3, uint.MaxValue, 2.5f, true, "÷3", PrimitiveKind.Sphere), (p.count, p.mask, p.speed, p.on, p.title, p.kind));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Rgba(0x10, 0x20, 0x30, 0x40)), (p.flat, p.point, p.colour));
        Assert.Equal((3f, 7f), (p.range.Min, p.range.Max));
        Assert.Equal([4, 5, 6], p.numbers);
        var container = host.Scene.Find("Container")!;
        var soldier = EntityConversion.Of(host.Context).TemplateHolder.Transform.Children[0].Object;
        Assert.Equal([container, soldier], p.targets);
        Assert.Same(container.Transform, p.anchor);
        Assert.Same(soldier.Get<Visual>(), p.look);
        Assert.Same(host.Context.Ui.Find("Count"), p.label);
        Assert.Equal(9, p.Hidden);
    }

    [Theory]
    [InlineData("\"_private\": 1", "ValueProbe._private: expected a field of ValueProbe, found none of that name")]
    [InlineData("\"numbers\": [4, \"x\"]", "ValueProbe.numbers[1]: expected an integer, found \"x\"")]
    [InlineData("\"targets\": \"Container\"", "ValueProbe.targets: expected a list, found \"Container\"")]
    [InlineData("\"range\": { \"min\": 3 }", "ValueProbe.range: expected {\"min\": number, \"max\": number}, found { \"min\": 3 }")]
    [InlineData("\"range\": { \"min\": 3, \"max\": 1e39 }", "ValueProbe.range: expected {\"min\": number, \"max\": number}, found { \"min\": 3, \"max\": 1e39 }")]
    [InlineData("\"mask\": -1", "ValueProbe.mask: expected a whole number from 0 to 4294967295, or \"all\", found -1")]
    [InlineData("\"look\": \"Container\"", "ValueProbe.look: expected a reference to an object with Visual (a path or #id), found 'Container', which has no Visual")]
    [InlineData("\"label\": \"HUD\"", "ValueProbe.label: expected a reference to a UI element of type UiText (a path or #id), found 'HUD', which is a UiElement")]
    [InlineData("\"anchor\": \"Managers/Nobody\"", "ValueProbe.anchor: expected a reference to an object (a path or #id), found 'Managers/Nobody', which names no object")]
    public void A_field_value_of_the_wrong_form_is_refused(string field, string message)
    {
        using var files = new ContentFiles();
        using var profile = new TestProfile();
        var (host, _, fault) = Load(files, profile, "{ \"name\": \"Probe\", \"components\": [ { \"type\": \"ValueProbe\", " + field + " } ] },");
        using var __ = host;

        Assert.NotNull(fault);
        Assert.Equal(Path.Combine(files.Folder, "scene.json") + ": Probe: " + message, fault.Message);
    }
}
