namespace SketchSquad.Desktop.Tests;

/// <summary>A fresh player folder for one test, removed afterwards.</summary>
public sealed class TestProfile : IDisposable
{
    public TestProfile() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sketchsquad-desktop-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
