namespace Tarnholm.Platform.Storage;

/// <summary>
/// Folders and files readable by their owner alone (0700 and 0600 on Unix): the data folder holds e-mail
/// addresses, password and reset-code hashes and the player's record, which other users of the machine must
/// not read. The mode is given when a file or folder is created, never narrowed afterwards, so there is no
/// moment in which it is open to others; what an older version left wider is narrowed when next opened.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder and any missing folders above it, each owner-only.</summary>
    /// <param name="narrowExisting">Whether an existing folder is narrowed too (for folders that are the game's alone).</param>
    public static void CreateFolder(string folder, bool narrowExisting = false)
    {
        folder = Path.GetFullPath(folder);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        // Directory.CreateDirectory gives the mode to the last folder only; its missing parents would get 0755.
        var missing = new Stack<string>();
        for (var f = folder; !Directory.Exists(f); f = Path.GetDirectoryName(f)!)
        {
            missing.Push(f);
            if (Path.GetDirectoryName(f) is null)
            {
                break;
            }
        }

        while (missing.TryPop(out var f))
        {
            Directory.CreateDirectory(f, FolderMode);
        }

        if (narrowExisting)
        {
            Narrow(folder, FolderMode);
        }
    }

    /// <summary>Opens a file for appending, creating it owner-only.</summary>
    public static FileStream OpenAppend(string path)
    {
        var options = new FileStreamOptions
        {
            Mode = System.IO.FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        var stream = new FileStream(path, options);
        NarrowFile(path);
        return stream;
    }

    /// <summary>Writes a new file that did not exist before, owner-only from its first byte.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> content)
    {
        var options = new FileStreamOptions
        {
            Mode = System.IO.FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        using var stream = new FileStream(path, options);
        stream.Write(content);
    }

    /// <summary>
    /// Gets a SQLite database file ready to be opened: created empty and owner-only when missing (SQLite gives
    /// its -wal and -shm files the mode of the database file), and narrowed with them where they are wider.
    /// </summary>
    public static void PrepareDatabaseFile(string databaseFile)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (!File.Exists(databaseFile))
        {
            try
            {
                WriteNew(databaseFile, []);
            }
            catch (IOException) when (File.Exists(databaseFile))
            {
                // Another opener made it first; it is narrowed below like any existing file.
            }
        }

        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            NarrowFile(databaseFile + suffix);
        }
    }

    /// <summary>Narrows an existing file to owner read and write where it is wider.</summary>
    public static void NarrowFile(string path) => Narrow(path, FileMode);

    private static void Narrow(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            if ((File.Exists(path) || Directory.Exists(path)) && File.GetUnixFileMode(path) != mode)
            {
                File.SetUnixFileMode(path, mode);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file of another owner (a shared --data-dir): it stays as it is and the game goes on.
        }
    }
}
