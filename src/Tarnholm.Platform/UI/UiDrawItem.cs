using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.UI;

/// <summary>
/// One node to draw, in order: its image, then its text, then (for a focused field's label) the selection
/// band and the caret. Colours are final: own colour × state tint, alpha × every canvas group above.
/// </summary>
public readonly struct UiDrawItem
{
    public GameObject Node { get; init; }

    /// <summary>Window pixels, origin top-left.</summary>
    public UiRect Rect { get; init; }

    /// <summary>Product of the canvas groups' alpha above and at this node.</summary>
    public float Alpha { get; init; }

    public Image? Image { get; init; }
    public Color ImageColor { get; init; }
    public Text? Text { get; init; }
    public Color TextColor { get; init; }

    /// <summary>Window pixels per reference unit here (canvas scale × local scales); font sizes, radii and borders multiply by it.</summary>
    public float PixelScale { get; init; }

    /// <summary>Degrees counter-clockwise about <see cref="PivotPosition"/>.</summary>
    public float Rotation { get; init; }

    /// <summary>The rotation centre, window pixels.</summary>
    public Vector2 PivotPosition { get; init; }

    /// <summary>
    /// Set when an input field's text is wider than its label: draw the text left-aligned from
    /// <c>Rect.X + TextOffsetX</c> (zero or negative) and clip it to <see cref="Rect"/>.
    /// </summary>
    public bool ClipText { get; init; }
    public float TextOffsetX { get; init; }

    /// <summary>Set on the label of a focused input field.</summary>
    public InputField? Field { get; init; }
    public bool ShowCaret { get; init; }
    public UiRect CaretRect { get; init; }
    public bool ShowSelection { get; init; }
    public UiRect SelectionRect { get; init; }
}
