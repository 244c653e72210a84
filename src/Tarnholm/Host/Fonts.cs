/*
 * Loads font atlases on demand and keeps one per rounded size and weight until Dispose unloads
 * them. Measure goes through Get, so measuring text can itself load a font; raylib uploads the
 * glyphs as a texture, so the window must be open first.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnholm.Host;

/// <summary>
/// The bundled TrueType faces, loaded at the exact pixel sizes the UI asks for: text drawn at its native size
/// with point filtering is the crispest the renderer can do.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private readonly Dictionary<(int Size, bool Bold), Font> loaded = new();
    private readonly string regularPath;
    private readonly string boldPath;
    private readonly int[] codepoints;

    public Fonts(string assetFolder)
    {
        regularPath = Path.Combine(assetFolder, "fonts", "DejaVuSans.ttf");
        boldPath = Path.Combine(assetFolder, "fonts", "DejaVuSans-Bold.ttf");
        if (!File.Exists(regularPath)) throw new FileNotFoundException("the game's font is missing", regularPath);
        var cps = new List<int>();
        for (var c = 32; c <= 126; c++) cps.Add(c);
        for (var c = 160; c <= 255; c++) cps.Add(c);
        cps.AddRange([0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715]);
        // Chess symbols; raylib draws a question mark for a character that is not in this list.
        for (var c = 0x2654; c <= 0x265F; c++) cps.Add(c);
        codepoints = cps.ToArray();
    }

    public Font Get(float pixelSize, bool bold)
    {
        // Rounding lets nearby sizes share an atlas: 13.8 and 14.2 both use the 14-pixel entry.
        var size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        if (loaded.TryGetValue((size, bold), out var f)) return f;
        // Without a bold file the regular face stands in, still cached under the bold key.
        var path = bold && File.Exists(boldPath) ? boldPath : regularPath;
        f = LoadFontEx(path, size, codepoints, codepoints.Length);
        SetTextureFilter(f.Texture, TextureFilter.Point);
        loaded[(size, bold)] = f;
        return f;
    }

    public Vector2 Measure(string text, float pixelSize, bool bold)
    {
        var f = Get(pixelSize, bold);
        return MeasureTextEx(f, text, MathF.Round(pixelSize), Spacing(pixelSize));
    }

    public static float Spacing(float pixelSize) => 0f;

    public void Dispose()
    {
        foreach (var f in loaded.Values) UnloadFont(f);
        // Emptying the cache keeps a second Dispose from unloading the same fonts again.
        loaded.Clear();
    }
}
