using SketchSquad.Runtime.Storage;

namespace SketchSquad.Runtime.Tests.Storage;

public class DataFolderTests
{
    // Special folders as the runtime gives them on each system; "" is a folder the system does not have.
    [Theory]
    [InlineData("unix", null, "", "/home/ada/.local/share/sketch-squad")]
    [InlineData("unix", "/data/ada", "", "/data/ada/sketch-squad")]
    [InlineData("unix", "relative/data", "", "/home/ada/.local/share/sketch-squad")]
    [InlineData("unix", "  ", "", "/home/ada/.local/share/sketch-squad")]
    [InlineData("windows", null, "/users/ada/AppData/Local", "/users/ada/AppData/Local/Sketch Squad")]
    [InlineData("macos", "/ignored", "/home/ada/Library/Application Support", "/home/ada/Library/Application Support/Sketch Squad")]
    [InlineData("macos", null, "", "/home/ada/.local/share/sketch-squad")]
    public void The_players_folder_follows_each_systems_convention(string system, string? xdgDataHome, string localData, string expected)
    {
        string folder = DataFolder.Default(system, name => name == "XDG_DATA_HOME" ? xdgDataHome : null,
            f => f switch
            {
                Environment.SpecialFolder.LocalApplicationData => localData,
                Environment.SpecialFolder.UserProfile => "/home/ada",
                _ => throw new ArgumentOutOfRangeException(nameof(f)),
            });

        Assert.Equal(expected, folder.Replace('\\', '/'));
    }

    [Fact]
    public void A_profile_is_used_as_given_and_made()
    {
        string profile = Path.Combine(Path.GetTempPath(), "sketchsquad-folder-" + Guid.NewGuid().ToString("N"), "p");
        try
        {
            Assert.Equal(Path.GetFullPath(profile), DataFolder.Resolve(profile));
            Assert.True(Directory.Exists(profile));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(profile)!, true);
        }
    }
}
