namespace Tarnholm.Platform.Storage;

/// <summary>
/// An <see cref="IFileFolder"/> on disk: the folder is made owner-only, each file is replaced atomically at mode 0600.
/// Only regular files are read, and none larger than <see cref="MaxFileBytes"/>: anything else in the folder is
/// reported as an <see cref="IOException"/>, never waited on or read without end.
/// </summary>
public sealed class DiskFileFolder : IFileFolder
{
    /// <summary>The folder holds small files (replays of a few KB); one of more than this is not one of them.</summary>
    public const int DefaultMaxFileBytes = 1 << 20;

    private readonly string folder;

    public DiskFileFolder(string folder, int maxFileBytes = DefaultMaxFileBytes)
    {
        this.folder = Path.GetFullPath(folder);
        MaxFileBytes = maxFileBytes;
    }

    public int MaxFileBytes { get; }

    public string FolderPath => folder;

    public void Write(string name, ReadOnlySpan<byte> content)
    {
        FileFolderNames.Check(name);
        EnsureFolder();
        AtomicFile.Write(PathOf(name), content, ownerOnly: true);
    }

    public byte[]? Read(string name)
    {
        FileFolderNames.Check(name);
        try
        {
            return BoundedFile.Read(PathOf(name), MaxFileBytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// An invalid name gives false here, before a path is formed.
    /// </summary>
    public bool Exists(string name) => FileFolderNames.IsValid(name) && File.Exists(PathOf(name));

    public IReadOnlyList<string> Names()
    {
        if (!Directory.Exists(folder)) return [];
        var names = new List<string>();
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (FileFolderNames.IsValid(name)) names.Add(name);
        }
        // Directory enumeration promises no order, so sorting keeps the result stable.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public void Delete(string name)
    {
        FileFolderNames.Check(name);
        // File.Delete ignores a missing file but throws when the folder is missing.
        try
        {
            File.Delete(PathOf(name));
        }
        catch (DirectoryNotFoundException)
        {
            // Nothing to delete.
        }
    }

    private string PathOf(string name) => Path.Combine(folder, name);

    // Missing folders above it are made owner-only too, not only the last one.
    private void EnsureFolder() => OwnerOnly.CreateFolder(folder);
}
