using System.Globalization;

namespace SketchSquad.Runtime.Storage;

/// <summary>
/// Reading and writing files that come from outside the game: only regular files of a bounded size are read, so
/// a device, a pipe or a huge file named by mistake gives a clear error instead of a hang or an exhausted memory;
/// and nothing in the player's folder is followed through a symbolic link.
/// </summary>
public static class RegularFile
{
    /// <summary>Scene, layout and input-script files; the shipped ones are a few kilobytes.</summary>
    public const long ContentLimit = 4 * 1024 * 1024;

    /// <summary>
    /// The whole of <paramref name="path"/>, which must be a regular file of at most <paramref name="maxBytes"/>.
    /// A symbolic link is followed to its final target only when <paramref name="followLinks"/> is set.
    /// </summary>
    /// <exception cref="RegularFileException">The path is missing, a folder, a link, a device, a pipe or too big.</exception>
    public static byte[] ReadAll(string path, long maxBytes, bool followLinks)
    {
        string expected = "a regular file of at most " + Size(maxBytes);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            if (!followLinks) throw new RegularFileException(expected, "a symbolic link (refused in the player's folder)");
            if (File.ResolveLinkTarget(path, returnFinalTarget: true) is not FileInfo target)
                throw new RegularFileException(expected, "a symbolic link to no file");
            info = target;
        }
        if (Directory.Exists(info.FullName)) throw new RegularFileException(expected, "a folder");
        if (!info.Exists) throw new RegularFileException(expected, "no file");
        if (info.Length > maxBytes) throw new RegularFileException(expected, Size(info.Length));
        // Devices, pipes and sockets report no length, and opening a pipe would wait for a writer: an empty
        // regular file is no valid content either, so a zero length is refused unopened.
        if (info.Length == 0) throw new RegularFileException(expected, "an empty file, or a device or pipe");

        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (!stream.CanSeek) throw new RegularFileException(expected, "a device or pipe");
        // The file may grow between the check and the read: never read past the limit.
        var buffer = new byte[Math.Min(stream.Length, maxBytes + 1)];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > maxBytes) throw new RegularFileException(expected, "a file that grew past the limit while it was read");
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>Throws when <paramref name="path"/> is a symbolic link: a file or folder of the player's that the game writes.</summary>
    /// <exception cref="RegularFileException">The path is a symbolic link.</exception>
    public static void RefuseLink(string path)
    {
        if (new FileInfo(path).LinkTarget is { } target)
            throw new RegularFileException("a file of the player's folder itself", $"a symbolic link to {target}");
    }

    static string Size(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
}
