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

    /// <summary>Distance between the baselines of wrapped lines, in font sizes (the host draws them so).</summary>
    public const float LineSpacing = 1.18f;

    /// <summary>How many lines <paramref name="paragraph"/> takes in a box <paramref name="width"/> wide, wrapped greedily at spaces as the host draws it.</summary>
    public static int LineCount(World world, string paragraph, float width, float fontSize, bool bold)
    {
        var lines = 1;
        var line = 0f;
        var space = MeasureString(world, " ", fontSize, bold).X;
        foreach (var word in paragraph.Split(' '))
        {
            var w = MeasureString(world, word, fontSize, bold).X;
            if (line > 0 && line + space + w > width)
            {
                lines++;
                line = w;
            }
            else
            {
                line += (line > 0 ? space : 0) + w;
            }
        }

        return lines;
    }

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float HorizontalFactor(TextAlign align) => (int)align % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float VerticalFactor(TextAlign align) => (int)align / 3 * 0.5f;
}
