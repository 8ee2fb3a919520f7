namespace SketchSquad.Runtime.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's log: every line goes to the console, to the log file once one is opened, and to any recorder a
/// test has attached. Safe to call from worker threads. The file is bounded: past <see cref="MaxFileBytes"/> it is
/// kept as one older file (<c>.1</c>) and a fresh one begins, so a long-played game never fills the disk.
/// </summary>
public static class Log
{
    internal static readonly object Gate = new();
    static StreamWriter? _file;
    static string? _filePath;
    static long _fileBytes;

    /// <summary>The size a log file grows to before it is set aside.</summary>
    public static long MaxFileBytes { get; set; } = 1 << 20;
    static readonly List<List<LogEntry>> Recorders = new();

    /// <summary>Whether lines are echoed to the console (tests and the headless runner turn it off).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <param name="echo">Whether the line may go to the console too; a session's own record (its start, its levels) goes to the log only.</param>
    public static void Write(LogLevel level, string message, bool echo = true)
    {
        lock (Gate)
        {
            if (ToConsole && echo)
            {
                var stream = level == LogLevel.Info ? Console.Out : Console.Error;
                stream.WriteLine($"[{level}] {message}");
            }
            if (_file is not null) ToFile($"{DateTime.Now:O} [{level}] {message}");
            foreach (var recorder in Recorders) recorder.Add(new LogEntry(level, message));
        }
    }

    /// <summary>Appends every later line to <paramref name="path"/>; a file that cannot be opened is reported and skipped.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // The log lives in the player's folder: a link there could lead the appends anywhere.
                Storage.RegularFile.RefuseLink(path);
                if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) SetAside(path);
                Open(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[Warning] cannot open the log file {path}: {e.Message}");
            }
        }
    }

    static void Open(string path)
    {
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        _filePath = Path.GetFullPath(path);
        _fileBytes = _file.BaseStream.Length;
    }

    // The one older file is replaced: a rename swaps the name itself, so a link planted there is not followed.
    static void SetAside(string path) => File.Move(path, path + ".1", overwrite: true);

    static void ToFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes < MaxFileBytes) return;
            string path = _filePath!;
            _file.Dispose();
            _file = null;
            SetAside(path);
            Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written is not worth stopping the game for.
            _file?.Dispose();
            _file = null;
            Console.Error.WriteLine($"[Warning] the log file stopped: {e.Message}");
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    /// <summary>
    /// Writes a fault's whole detail, stack included, where the player does not read it: the log file, or a file of
    /// its own in the temporary folder when no log file is open. Never to the console.
    /// </summary>
    /// <returns>The file that holds the detail, or null when none could be written.</returns>
    public static string? WriteFault(Exception fault)
    {
        lock (Gate)
        {
            string detail = $"{DateTime.Now:O} [{LogLevel.Error}] unexpected fault: {fault}";
            foreach (var recorder in Recorders) recorder.Add(new LogEntry(LogLevel.Error, "unexpected fault: " + fault));
            try
            {
                if (_file is not null)
                {
                    string logPath = _filePath!;
                    ToFile(detail);
                    if (_file is null) return null;
                    // A line that filled the file went aside with it.
                    return _fileBytes == 0 ? logPath + ".1" : logPath;
                }
                string path = Path.Combine(Path.GetTempPath(), $"sketchsquad-fault-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}.log");
                // CreateNew: the temporary folder is shared, and a name planted there is never written through.
                using (var writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write))) writer.WriteLine(detail);
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>Records the lines written until the returned scope is disposed (for tests).</summary>
    public static LogRecorder Record()
    {
        var list = new List<LogEntry>();
        lock (Gate) Recorders.Add(list);
        return new LogRecorder(list, () => { lock (Gate) Recorders.Remove(list); });
    }
}

public sealed class LogRecorder : IDisposable
{
    readonly List<LogEntry> _entries;
    readonly Action _detach;

    internal LogRecorder(List<LogEntry> entries, Action detach) { _entries = entries; _detach = detach; }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (Log.Gate) return _entries.ToArray(); }
    }

    public void Dispose() => _detach();
}
