using SketchSquad.Game.Tests.Content;

namespace SketchSquad.Host.Tests;

// The log file is one per process: no run may open its own while this test reads it.
[CollectionDefinition(nameof(UnexpectedFaultTests), DisableParallelization = true)]
public sealed class LogFileCollection;

[Collection(nameof(UnexpectedFaultTests))]
public class UnexpectedFaultTests
{
    [Fact]
    public void A_fault_of_our_own_gives_one_line_and_a_non_zero_exit_and_the_log_keeps_the_stack()
    {
        using var files = new ContentFiles();
        string log = Path.Combine(files.Folder, "sketchsquad.log");
        Runtime.Diagnostics.Log.OpenFile(log);
        var error = new StringWriter();
        int code;
        try
        {
            code = UnexpectedFault.Report(Thrown(), error);
        }
        finally
        {
            Runtime.Diagnostics.Log.CloseFile();
        }

        Assert.NotEqual(CommandLine.Done, code);
        Assert.Equal($"sketchsquad: the game stopped on a fault of its own (InvalidOperationException: two lines of message); the details are in {log}",
            error.ToString().TrimEnd());
        Assert.Contains(" at ", File.ReadAllText(log));
        Assert.Contains(nameof(Thrown), File.ReadAllText(log));

        static Exception Thrown()
        {
            try { throw new InvalidOperationException("two lines\nof message"); }
            catch (InvalidOperationException e) { return e; }
        }
    }
}
