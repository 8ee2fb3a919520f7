using Raylib_cs;
using SketchSquad.Desktop.Platform;

namespace SketchSquad.Desktop.Tests.Platform;

/// <summary>The window library's own file writes (its screenshot and recording keys), through the library itself; no window is needed.</summary>
public sealed class LibraryFilesTests : IDisposable
{
    readonly TestProfile _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public unsafe void The_library_writes_no_file_of_its_own_and_the_refusals_are_counted()
    {
        LibraryFiles.RefuseAll();
        var before = LibraryFiles.Refused;
        var image = Raylib.GenImageColor(4, 4, Color.Red);
        try
        {
            // The screenshot key exports an image; the recording key hands its encoded file over as raw data.
            foreach (var name in new[] { "screenshot000.png", "anything.png" })
            {
                var path = Path.Combine(_folder.Path, name);
                Assert.False(Raylib.ExportImage(image, path));
                Assert.False(File.Exists(path));
            }
            var bytes = new byte[] { 1, 2, 3 };
            var raw = Path.Combine(_folder.Path, "screenrec000.gif");
            fixed (byte* data = bytes)
            fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(raw + "\0"))
                Assert.False((bool)Raylib.SaveFileData((sbyte*)name, data, bytes.Length));
            Assert.False(File.Exists(raw));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.Equal(before + 3, LibraryFiles.Refused);
    }
}
