using System.Buffers;
using System.Globalization;
using System.Text.Json;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Storage;

namespace SketchSquad.Game.Analytics;

/// <summary>
/// Appends one JSON object per line to a file, each line in a single write and flushed to disk, so a crash can
/// cut at most the last line short. A line cut short by an earlier crash is closed off before the next one is
/// written, so the two are never glued together; readers skip it. Calls are serialised by a lock.
/// </summary>
public sealed class AnalyticsLineFile
{
    const byte NewLine = (byte)'\n';

    readonly object _gate = new();
    readonly TimeProvider _clock;
    readonly ArrayBufferWriter<byte> _buffer = new(256);

    public AnalyticsLineFile(string path, TimeProvider? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock ?? TimeProvider.System;
    }

    public string Path { get; }

    /// <summary>
    /// Writes one line: the UTC time, the call's name, then whatever <paramref name="fields"/> adds.
    /// </summary>
    /// <returns>Whether the line reached the file; on failure the log says why and the game goes on.</returns>
    public bool Append(string call, Action<Utf8JsonWriter>? fields = null)
    {
        lock (_gate)
        {
            _buffer.ResetWrittenCount();
            using (var writer = new Utf8JsonWriter(_buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("time", _clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture));
                writer.WriteString("call", call);
                fields?.Invoke(writer);
                writer.WriteEndObject();
            }
            _buffer.GetSpan(1)[0] = NewLine;
            _buffer.Advance(1);
            return WriteLine(_buffer.WrittenSpan);
        }
    }

    bool WriteLine(ReadOnlySpan<byte> line)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // The queue lives in the player's folder: a link there could lead the appends anywhere.
            RegularFile.RefuseLink(Path);
            using var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            bool tornTail = false;
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                tornTail = stream.ReadByte() != NewLine;
            }
            stream.Seek(0, SeekOrigin.End);
            if (tornTail)
            {
                // One write still: the torn line's end and the new line together.
                var joined = new byte[line.Length + 1];
                joined[0] = NewLine;
                line.CopyTo(joined.AsSpan(1));
                stream.Write(joined);
            }
            else
            {
                stream.Write(line);
            }
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics call could not be written to {Path} ({e.Message}); it is dropped");
            return false;
        }
    }
}
