using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Host;

/// <summary>
/// The last stop for a fault nobody expected: the player reads one line and gets a non-zero exit code, the log
/// keeps the stack.
/// </summary>
public static class UnexpectedFault
{
    public const int ExitCode = 1;

    /// <summary>A fault escaping any thread ends the process this way, instead of with the runtime's stack trace.</summary>
    public static void ReportUnhandled(TextWriter error) =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Report(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()), error);
            Environment.Exit(ExitCode);
        };

    public static int Report(Exception fault, TextWriter error)
    {
        string? detail = Log.WriteFault(fault);
        string message = fault.Message.ReplaceLineEndings(" ").Trim();
        error.WriteLine($"{CommandLine.ErrorPrefix}the game stopped on a fault of its own ({fault.GetType().Name}: {message}); " +
            (detail is null ? "no log could be written" : $"the details are in {detail}"));
        return ExitCode;
    }
}
