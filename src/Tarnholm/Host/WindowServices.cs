using System.Numerics;
using Tarnholm.Platform.UI;

namespace Tarnholm.Host;

/// <summary>
/// The font metrics of the window's fonts. Made with the other services before the window opens; until the fonts
/// are loaded (and for a run that never opens the window) it measures by the same estimate a headless world uses.
/// </summary>
internal sealed class FontMetrics : ITextMetrics
{
    private Fonts? fonts;

    public void Attach(Fonts loaded) => fonts = loaded;

    public Vector2 Measure(string text, float fontSize, bool bold) =>
        fonts is { } f ? f.Measure(text, fontSize, bold) : new Vector2(text.Length * fontSize * Text.ApproximateAdvance, fontSize);
}

/// <summary>The system clipboard through the window.</summary>
internal sealed class WindowClipboard : IClipboard
{
    public string? Read()
    {
        var text = ReadRaw();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void Write(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    private static unsafe string ReadRaw()
    {
        var p = Raylib_cs.Raylib.GetClipboardText();
        return p == null ? "" : new string((sbyte*)p);
    }
}
