namespace Tarnholm.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash leaves either the old or the new content, never a mix:
/// the new bytes go to a temporary file beside it, are flushed to disk, then renamed over it.
/// </summary>
internal static class AtomicFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void Write(string path, ReadOnlySpan<byte> content, bool ownerOnly)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        if (ownerOnly)
        {
            Storage.OwnerOnly.CreateFolder(folder);
        }
        else
        {
            Directory.CreateDirectory(folder);
        }
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames a damaged file (or whatever else holds its name) aside with a timestamp suffix so it can be looked at later.</summary>
    public static string? MoveAside(string path)
    {
#pragma warning disable RS0030 // The name says when the file was found damaged, in wall-clock time, for whoever looks at it.
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
#pragma warning restore RS0030
        try
        {
            // Whatever holds the name goes: a folder, a FIFO or a device node as well as a damaged file.
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside, overwrite: false);
            }

            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Narrows an existing file to owner read and write where it has become wider.</summary>
    public static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
        {
            return;
        }

        if (File.GetUnixFileMode(path) != OwnerOnly)
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leaving a stray temporary file behind is harmless; the original is untouched.
        }
    }
}
