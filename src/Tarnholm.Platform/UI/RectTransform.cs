using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.UI;

/// <summary>
/// Where a widget sits inside its parent: anchors and pivot as fractions of the parent (y up, (0,0) bottom-left),
/// an anchored position and size delta in reference units, and a scale about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin == value) return;
            anchorMin = value;
            TouchUi();
        }
    }

    private Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax == value) return;
            anchorMax = value;
            TouchUi();
        }
    }

    private Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot == value) return;
            pivot = value;
            TouchUi();
        }
    }

    private Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            TouchUi();
        }
    }

    private Vector2 anchoredPosition;
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            sizeDelta = value;
            TouchUi();
        }
    }

    private Vector2 sizeDelta = new(100, 100);
    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            TouchUi();
        }
    }

    private Vector2 localScale = Vector2.One;

    /// <summary>Degrees counter-clockwise about the pivot; the host draws it, hit testing ignores it.</summary>
    public float Rotation { get; set; }

    /// <summary>Unscaled size in reference units.</summary>
    public Vector2 RectSize => UiSpace.Resolve(GameObject, out _).Size;

    /// <summary>The rectangle in window pixels, origin top-left.</summary>
    public UiRect GetScreenRect() => ScreenRectOf(GameObject);

    /// <summary>The rectangle in the canvas's reference units, y up, origin bottom-left, after scaling.</summary>
    public UiRect GetCanvasRect() => CanvasRectOf(GameObject);

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size and an offset from that point.</summary>
    public RectTransform SetAnchors(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>Fills the parent, less an inset on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>A fixed size centred in the parent.</summary>
    public RectTransform Center(Vector2 size, Vector2 offset = default) => SetAnchors(new Vector2(0.5f, 0.5f), size, offset);

    internal static UiRect ScreenRectOf(GameObject node)
    {
        var space = UiSpace.Resolve(node, out var canvas);
        var sf = canvas?.ScaleFactor ?? 1f;
        return space.ToScreen(sf, node.World.Input.ScreenSize.Y);
    }

    internal static UiRect CanvasRectOf(GameObject node)
    {
        var space = UiSpace.Resolve(node, out _);
        var min = space.CanvasMin;
        var size = space.CanvasSize;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }
}
