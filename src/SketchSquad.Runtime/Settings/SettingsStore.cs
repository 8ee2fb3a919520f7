using System.Text.Json;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Storage;

namespace SketchSquad.Runtime.Settings;

/// <summary>
/// The player's settings: integers and texts by key, kept in one settings.json. Every change rewrites the file
/// atomically (temporary file in the same folder, flushed to disk, renamed over the old one), so a crash leaves
/// either the old file or the new one. One process writes; calls are serialised by a lock.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    const string TemporarySuffix = ".tmp";
    const string IntsProperty = "ints";
    const string TextsProperty = "texts";
    // A few keys take a few hundred bytes; anything near this is not ours.
    const long FileLimit = 1024 * 1024;
    static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    readonly object _gate = new();
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>Loads settings.json from <paramref name="folder"/>; a missing file means every key is unset.</summary>
    public SettingsStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    /// <summary>The store in the player's data folder, or in <paramref name="profile"/> when given.</summary>
    public static SettingsStore Open(string? profile = null) => new(DataFolder.Resolve(profile));

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>A key was set or deleted, raised after the change: what follows a setting live listens here.</summary>
    public event Action<string>? Changed;

    /// <summary>Opens the temporary file of a write; tests swap it to fail part way.</summary>
    internal Func<string, Stream> OpenTemporaryFile { get; set; } =
        // CreateNew: a link left under the temporary name is never written through.
        path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);

    /// <summary>The integer under <paramref name="key"/>, or the default when it is unset or holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>, or the default when it is unset or holds an integer.</summary>
    public string GetText(string key, string defaultValue = "")
    {
        lock (_gate) return _texts.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public bool Has(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _texts.ContainsKey(key);
    }

    /// <summary>Stores an integer, replacing whatever the key held.</summary>
    /// <returns>Whether the file was written; on failure the value is kept in memory and the log says why.</returns>
    public bool SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool saved;
        lock (_gate)
        {
            _texts.Remove(key);
            _ints[key] = value;
            saved = Save();
        }
        Changed?.Invoke(key);
        return saved;
    }

    /// <summary>Stores a text, replacing whatever the key held.</summary>
    /// <returns>Whether the file was written; on failure the value is kept in memory and the log says why.</returns>
    public bool SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        bool saved;
        lock (_gate)
        {
            _ints.Remove(key);
            _texts[key] = value;
            saved = Save();
        }
        Changed?.Invoke(key);
        return saved;
    }

    public bool Delete(string key)
    {
        bool removed, saved;
        lock (_gate)
        {
            removed = _ints.Remove(key) | _texts.Remove(key);
            saved = !removed || Save();
        }
        if (removed) Changed?.Invoke(key);
        return saved;
    }

    public bool DeleteAll()
    {
        string[] keys;
        bool saved;
        lock (_gate)
        {
            keys = [.. _ints.Keys, .. _texts.Keys];
            _ints.Clear();
            _texts.Clear();
            saved = Save();
        }
        foreach (var key in keys) Changed?.Invoke(key);
        return saved;
    }

    void Load()
    {
        // A dangling link does not "exist", but it is still something to keep aside.
        if (!File.Exists(FilePath) && new FileInfo(FilePath).LinkTarget is null) return;
        string? fault;
        try
        {
            fault = Parse(RegularFile.ReadAll(FilePath, FileLimit, followLinks: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
        }
        if (fault is null) return;
        int readable = _ints.Count + _texts.Count;
        // What could be read is written back at once, or the next launch would find no file and lose it.
        if (KeepAside(fault, readable) && readable > 0) Save();
    }

    /// <summary>Takes every readable value; returns the first fault, or null when the whole file was readable.</summary>
    string? Parse(byte[] bytes)
    {
        // Some editors start a UTF-8 file with a byte-order mark, which the JSON reader does not take.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        string? fault = null;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the file does not hold a JSON object";
            if (root.TryGetProperty(IntsProperty, out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) fault ??= $"\"{IntsProperty}\" is not an object";
                else
                    foreach (var entry in ints.EnumerateObject())
                    {
                        if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var value)) _ints[entry.Name] = value;
                        else fault ??= $"the value of \"{entry.Name}\" is not a whole number";
                    }
            }
            if (root.TryGetProperty(TextsProperty, out var texts))
            {
                if (texts.ValueKind != JsonValueKind.Object) fault ??= $"\"{TextsProperty}\" is not an object";
                else
                    foreach (var entry in texts.EnumerateObject())
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String)
                        {
                            fault ??= $"the value of \"{entry.Name}\" is not a text";
                            continue;
                        }
                        _ints.Remove(entry.Name);
                        _texts[entry.Name] = entry.Value.GetString()!;
                    }
            }
            return fault;
        }
        catch (JsonException e)
        {
            _ints.Clear();
            _texts.Clear();
            return e.Message;
        }
    }

    /// <summary>Moves an unreadable file to a name no earlier file has, so the player's old data is never lost.</summary>
    /// <returns>Whether the file was moved.</returns>
    bool KeepAside(string reason, int readable)
    {
        string outcome = readable > 0 ? $"kept the {readable} readable values" : "started from defaults";
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            string aside = Path.Combine(Folder, attempt == 0 ? $"{FileName}.unreadable-{stamp}" : $"{FileName}.unreadable-{stamp}-{attempt}");
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                Log.Warning($"settings file {FilePath} could not be read ({reason}); kept it as {aside} and {outcome}");
                return true;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"settings file {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); {outcome}, and the next change replaces it");
                return false;
            }
        }
        Log.Warning($"settings file {FilePath} could not be read ({reason}) and no free name was found to keep it; {outcome}");
        return false;
    }

    bool Save()
    {
        string temporary = FilePath + TemporarySuffix;
        try
        {
            File.Delete(temporary);
            using (var stream = OpenTemporaryFile(temporary))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temporary, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            Log.Warning($"settings could not be written to {FilePath} ({e.Message}); the change is kept until the next write");
            return false;
        }
    }

    void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject(IntsProperty);
        foreach (var (key, value) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(key, value);
        writer.WriteEndObject();
        writer.WriteStartObject(TextsProperty);
        foreach (var (key, value) in _texts.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(key, value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
