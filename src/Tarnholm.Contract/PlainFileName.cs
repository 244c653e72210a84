namespace Tarnholm.Contract;

/// <summary>
/// A plain file name: ASCII letters, digits, '.', '-' and '_', not starting with a dot, at most 120 characters.
/// Files the game keeps are named so, and so are the replay names a stored record may refer to.
/// </summary>
public static class PlainFileName
{
    public const int MaxLength = 120;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name[0] == '.') return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return false;
        }
        return true;
    }
}
