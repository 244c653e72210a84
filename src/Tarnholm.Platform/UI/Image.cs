using System.Numerics;

namespace Tarnholm.Platform.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A filled shape: a plain or rounded rectangle, a circle, or an icon the host draws in code;
/// optionally bordered, with a vertical gradient, and partly filled (cooldown bars, radial timers).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>"" for a rectangle, "rounded", "circle" or "polyline"; an image with an <see cref="Icon"/> shows that instead.</summary>
    public string Shape { get; set; } = "";

    /// <summary>The icon drawn in the rectangle; <see cref="IconId.None"/> for a plain shape.</summary>
    public IconId Icon { get; set; }

    /// <summary>Reference units; used by "rounded".</summary>
    public float CornerRadius { get; set; }

    public Color BorderColor { get; set; } = Color.Clear;
    public float BorderWidth { get; set; }

    public FillMethod Fill { get; set; } = FillMethod.None;

    private float fillAmount = 1f;

    /// <summary>0..1, the part drawn when <see cref="Fill"/> is not None.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top, 1 right, 2 bottom, 3 left; clockwise.</summary>
    public int FillOrigin { get; set; }

    /// <summary>When set, the top edge's colour, blending to <see cref="Graphic.Color"/> at the bottom.</summary>
    public Color? GradientTop { get; set; }

    /// <summary>
    /// For the "polyline" shape: the first <see cref="PointCount"/> points, each 0..1 across the rectangle from
    /// its bottom-left corner, joined by a line <see cref="LineWidth"/> reference units wide in the image's colour.
    /// </summary>
    public Vector2[] Points { get; set; } = [];

    public int PointCount { get; set; }

    public float LineWidth { get; set; } = 3f;
}
