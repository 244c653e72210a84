using System.Globalization;
using System.Text;

namespace Tarnholm.Game;

/// <summary>
/// Characters a player-typed name or code must not hold: they do not show, or show as something else, so two
/// texts that look the same would differ (or a name would turn the text around it backwards).
/// </summary>
public static class TextCharacters
{
    public const string NameControl = "A user name cannot hold line breaks or controls.";
    public const string NameDirection = "A user name cannot hold text-direction marks.";
    public const string NameNonCharacter = "A user name cannot hold invalid characters.";

    /// <summary>
    /// Why <paramref name="name"/> cannot be a user name, in the words shown under the field, or null when it can.
    /// Letters of every script, marks and the joiners some scripts need are allowed.
    /// </summary>
    public static string? NameProblem(string name)
    {
        foreach (var kind in Kinds(name))
        {
            switch (kind)
            {
                case Kind.Control: return NameControl;
                case Kind.Direction: return NameDirection;
                case Kind.NonCharacter: return NameNonCharacter;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether <paramref name="code"/> holds only characters that show: no control, invisible formatting (a
    /// zero-width space, a direction mark), non-character or broken surrogate, so a lookalike is not another code.
    /// </summary>
    public static bool IsVisibleCode(string code)
    {
        foreach (var kind in Kinds(code))
        {
            if (kind != Kind.Plain) return false;
        }

        return true;
    }

    private enum Kind
    {
        Plain,
        Control,
        Direction,
        Format,
        NonCharacter,
    }

    private static IEnumerable<Kind> Kinds(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!Rune.TryGetRuneAt(text, i, out var rune))
            {
                yield return Kind.NonCharacter; // half of a surrogate pair
                continue;
            }

            if (rune.IsBmp is false) i++;
            yield return KindOf(rune);
        }
    }

    private static Kind KindOf(Rune rune)
    {
        var value = rune.Value;
        if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Control) return Kind.Control;
        if (value is 0x2028 or 0x2029) return Kind.Control; // line and paragraph separators break lines too
        // Embeddings, overrides and isolates (and the marks that act like them) reorder the text that follows.
        if (value is (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069) or 0x200E or 0x200F or 0x061C) return Kind.Direction;
        if ((value is >= 0xFDD0 and <= 0xFDEF) || (value & 0xFFFE) == 0xFFFE) return Kind.NonCharacter;
        if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) return Kind.Format;
        return Kind.Plain;
    }
}
