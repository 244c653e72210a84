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

    /// <summary>Blends from a to b; exact at both ends (t = 1 gives b itself, not a rounding of it).</summary>
    public static Color Lerp(Color a, Color b, float t) =>
        t >= 1f ? b : t <= 0f ? a :
        new(a.R * (1f - t) + b.R * t, a.G * (1f - t) + b.G * t, a.B * (1f - t) + b.B * t, a.A * (1f - t) + b.A * t);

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
