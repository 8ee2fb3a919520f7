using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Runtime.Tests.Diagnostics;

// The log is one per process: another class's warnings landing in the file mid-test would move the roll-over.
[CollectionDefinition(nameof(LogFileTests), DisableParallelization = true)]
public class LogFileCollection;

[Collection(nameof(LogFileTests))]
public class LogFileTests
{
    [Fact]
    public void A_full_log_is_set_aside_once_and_a_fresh_one_begins()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sketchsquad-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "sketchsquad.log");
        long max = Log.MaxFileBytes;
        bool console = Log.ToConsole;
        try
        {
            Log.ToConsole = false;
            Log.MaxFileBytes = 1000;
            Log.OpenFile(path);
            for (int i = 0; i < 100; i++) Log.Info($"line {i:D3} of a session that goes on and on");
            string? fault = Log.WriteFault(new InvalidOperationException("the last straw"));
            Log.CloseFile();

            Assert.Equal([path, path + ".1"], Directory.GetFiles(folder).Order());
            Assert.All(Directory.GetFiles(folder), f => Assert.InRange(new FileInfo(f).Length, 1, 1000 + 200));
            Assert.NotNull(fault);
            Assert.Contains("the last straw", File.ReadAllText(fault));
            Assert.Contains("line 099", File.ReadAllText(path) + File.ReadAllText(path + ".1"));

            // A file already full when the game starts goes aside before the first line.
            File.WriteAllText(path, new string('x', 1000));
            Log.OpenFile(path);
            Log.Info("a new session");
            Log.CloseFile();
            Assert.EndsWith("[Info] a new session\n", File.ReadAllText(path).ReplaceLineEndings("\n"));
            Assert.Equal(new string('x', 1000), File.ReadAllText(path + ".1"));
        }
        finally
        {
            Log.CloseFile();
            Log.MaxFileBytes = max;
            Log.ToConsole = console;
            Directory.Delete(folder, true);
        }
    }
}
