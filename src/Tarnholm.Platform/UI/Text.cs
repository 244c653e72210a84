using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.UI;

public enum TextAlign { TopLeft, TopCenter, TopRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>A label drawn in its rectangle with the bundled font.</summary>
public sealed class Text : Graphic
{
    /// <summary>Width of a glyph, in em, when the host has not given real font metrics.</summary>
    public const float ApproximateAdvance = 0.55f;

    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Reference pixels; the host multiplies by the canvas scale.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    public Color? Shadow { get; set; }

    /// <summary>The input field this label shows, whose caret the host draws over it.</summary>
    public InputField? OwnerField { get; internal set; }

    /// <summary>
    /// The size of <paramref name="text"/> by the world's font metrics. A world without them (headless runs, tests)
    /// draws no text, so an estimate of <see cref="ApproximateAdvance"/> em a glyph stands in.
    /// </summary>
    public static Vector2 MeasureString(World world, string text, float fontSize, bool bold) =>
        world.TryGet<ITextMetrics>() is { } metrics
            ? metrics.Measure(text, fontSize, bold)
            : new Vector2(text.Length * fontSize * ApproximateAdvance, fontSize);

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float HorizontalFactor(TextAlign align) => (int)align % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float VerticalFactor(TextAlign align) => (int)align / 3 * 0.5f;
}
