using SketchSquad.Desktop.Play;
using SketchSquad.Host;

// No fault reaches the player as a stack trace: one line, a non-zero exit, the detail in the log. The handler
// covers other threads; the command line catches the rest once the game's own clean-up has run. The headless
// commands never open a window nor load the window library.
UnexpectedFault.ReportUnhandled(Console.Error);
return CommandLine.Invoke(new PlayCommandLine().Root, args, Console.Out, Console.Error);
