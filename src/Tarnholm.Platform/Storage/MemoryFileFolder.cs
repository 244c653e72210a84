/*
 * Keeps file contents in a sorted dictionary under one lock, copying bytes on the way in and out
 * so that no caller shares an array with the store.
 */
namespace Tarnholm.Platform.Storage;

/// <summary>An <see cref="IFileFolder"/> in memory, for headless runs and tests.</summary>
public sealed class MemoryFileFolder : IFileFolder
{
    /// <summary>
    /// The ordinal comparer yields the order Names promises without a separate sort.
    /// </summary>
    private readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public void Write(string name, ReadOnlySpan<byte> content)
    {
        FileFolderNames.Check(name);
        lock (gate) files[name] = content.ToArray();
    }

    public byte[]? Read(string name)
    {
        FileFolderNames.Check(name);
        lock (gate) return files.TryGetValue(name, out var b) ? (byte[])b.Clone() : null;
    }

    public bool Exists(string name)
    {
        // An invalid or null name answers false here instead of throwing.
        lock (gate) return FileFolderNames.IsValid(name) && files.ContainsKey(name);
    }

    public IReadOnlyList<string> Names()
    {
        lock (gate) return [.. files.Keys];
    }

    public void Delete(string name)
    {
        FileFolderNames.Check(name);
        lock (gate) files.Remove(name);
    }
}
