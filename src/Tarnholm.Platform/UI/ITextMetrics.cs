using System.Numerics;

namespace Tarnholm.Platform.UI;

/// <summary>The host's font metrics, a world service: (text, font size, bold) → size in the font size's units.</summary>
public interface ITextMetrics
{
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>The system clipboard, a world service the host gives; input fields copy to it and paste from it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? Read();

    void Write(string text);
}
