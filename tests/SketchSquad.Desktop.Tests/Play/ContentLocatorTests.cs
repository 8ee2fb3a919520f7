using SketchSquad.Desktop.Play;

namespace SketchSquad.Desktop.Tests.Play;

public class ContentLocatorTests
{
    static readonly string Root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "checkout"));
    static readonly string Exe = Path.Combine(Root, "src", "SketchSquad.Desktop", "bin", "Debug");
    static readonly string Deep = Path.Combine(Root, "tests", "some", "folder");

    [Fact]
    public void The_scene_beside_the_program_comes_first()
    {
        var beside = Path.Combine(Exe, "content", "scene.json");
        var found = ContentLocator.FindScene(Exe, Deep, p => p == beside || p == Path.Combine(Root, "content", "scene.json"));
        Assert.Equal(beside, found);
    }

    [Fact]
    public void Otherwise_the_nearest_folder_above_the_working_folder_holds_it()
    {
        var inCheckout = Path.Combine(Root, "content", "scene.json");
        Assert.Equal(inCheckout, ContentLocator.FindScene(Exe, Deep, p => p == inCheckout));
        Assert.Null(ContentLocator.FindScene(Exe, Deep, _ => false));
    }
}
