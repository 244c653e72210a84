namespace Tarnholm.Platform;

/// <summary>A linear RGBA colour with components in 0..1, as the game's data and UI use them.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        static float Byte(ReadOnlySpan<char> p) => Convert.ToInt32(p.ToString(), 16) / 255f;
        return new Color(Byte(s[..2]), Byte(s[2..4]), Byte(s[4..6]), s.Length == 8 ? Byte(s[6..8]) : 1f);
    }
}
