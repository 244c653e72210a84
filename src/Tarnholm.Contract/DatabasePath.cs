namespace Tarnholm.Contract;

/// <summary>
/// Key paths of the JSON database. Keys follow the usual realtime-database rules: not empty,
/// at most 768 UTF-8 bytes, and none of '.', '#', '$', '[', ']', '/' or control characters.
/// </summary>
public static class DatabasePath
{
    public const string UsersKey = "users";

    private const int MaximumKeyBytes = 768;

    /// <summary>Splits "a/b/c" into keys; one leading and trailing '/' is allowed.</summary>
    public static string[] Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = path.AsSpan();
        if (trimmed.StartsWith("/"))
        {
            trimmed = trimmed[1..];
        }

        if (trimmed.EndsWith("/"))
        {
            trimmed = trimmed[..^1];
        }

        if (trimmed.IsEmpty)
        {
            return [];
        }

        var keys = trimmed.ToString().Split('/');
        Validate(keys);
        return keys;
    }

    public static void Validate(IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (var i = 0; i < keys.Count; i++)
        {
            if (!IsValidKey(keys[i]))
            {
                throw new DatabaseException(
                    DatabaseError.InvalidPath,
                    $"Key {i} of the path is empty, too long or holds one of . # $ [ ] / or a control character.");
            }
        }
    }

    public static bool IsValidKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || System.Text.Encoding.UTF8.GetByteCount(key) > MaximumKeyBytes)
        {
            return false;
        }

        foreach (var c in key)
        {
            if (c is '.' or '#' or '$' or '[' or ']' or '/' || char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when the keys are "users"/<paramref name="userId"/> or below.</summary>
    public static bool IsOwnNode(IReadOnlyList<string> keys, string? userId) =>
        userId is not null && keys.Count >= 2 && keys[0] == UsersKey && keys[1] == userId;
}
