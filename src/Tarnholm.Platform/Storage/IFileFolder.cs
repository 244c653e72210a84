namespace Tarnholm.Platform.Storage;

/// <summary>
/// A folder of small files the game writes whole and reads whole (replays). Names are plain file names: a name
/// with a folder in it, a leading dot or characters outside letters, digits, '.', '-' and '_' is refused, since
/// names can come back from a stored record.
/// </summary>
public interface IFileFolder
{
    /// <summary>Writes the file whole, replacing any file of that name; readable by its owner only.</summary>
    void Write(string name, ReadOnlySpan<byte> content);

    /// <summary>The file's bytes, or null when there is no such file.</summary>
    byte[]? Read(string name);

    bool Exists(string name);

    /// <summary>The names of the files in the folder, in ordinal order.</summary>
    IReadOnlyList<string> Names();

    /// <summary>Deletes the file if it is there.</summary>
    void Delete(string name);
}

/// <summary>The one rule for names in an <see cref="IFileFolder"/>.</summary>
public static class FileFolderNames
{
    public const int MaxLength = Tarnholm.Contract.PlainFileName.MaxLength;

    public static bool IsValid(string? name) => Tarnholm.Contract.PlainFileName.IsValid(name);

    public static void Check(string? name)
    {
        if (!IsValid(name)) throw new ArgumentException($"'{name}' is not a plain file name", nameof(name));
    }
}
