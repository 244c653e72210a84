using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.UI;

/// <summary>
/// The resolved layout of one node: its unscaled rectangle in its own layout frame (reference units, y up) and
/// the affine map (offset + scale) from that frame to the canvas. Children are laid out inside <see cref="Min"/> /
/// <see cref="Size"/> in the same frame, so a scale punch on a parent carries its children with it.
/// </summary>
internal readonly struct UiSpace
{
    public readonly Vector2 Min;
    public readonly Vector2 Size;
    public readonly Vector2 Offset;
    public readonly Vector2 Scale;
    public readonly Vector2 Pivot;

    public UiSpace(Vector2 min, Vector2 size, Vector2 offset, Vector2 scale, Vector2 pivot)
    {
        Min = min;
        Size = size;
        Offset = offset;
        Scale = scale;
        Pivot = pivot;
    }

    public static UiSpace Root(Vector2 canvasSize) => new(Vector2.Zero, canvasSize, Vector2.Zero, Vector2.One, canvasSize * 0.5f);

    /// <summary>Bottom-left corner in canvas reference units, after every ancestor's scale.</summary>
    public Vector2 CanvasMin => Offset + Scale * Min;

    public Vector2 CanvasSize => Scale * Size;

    public Vector2 CanvasPivot => Offset + Scale * Pivot;

    public UiSpace Child(RectTransform? rt)
    {
        if (rt is null) return new UiSpace(Min, Size, Offset, Scale, Min + Size * 0.5f);
        var anchorLow = Min + Size * rt.AnchorMin;
        var anchorHigh = Min + Size * rt.AnchorMax;
        var size = anchorHigh - anchorLow + rt.SizeDelta;
        var pivot = anchorLow + (anchorHigh - anchorLow) * rt.Pivot + rt.AnchoredPosition;
        var min = pivot - size * rt.Pivot;
        var s = rt.LocalScale;
        // Scaling about the pivot in the parent's frame, then the parent's own map: o + S·(P + s·(x − P)).
        return new UiSpace(min, size, Offset + Scale * (Vector2.One - s) * pivot, Scale * s, pivot);
    }

    public UiRect ToScreen(float scaleFactor, float screenHeight)
    {
        var min = CanvasMin;
        var size = CanvasSize;
        return new UiRect(min.X * scaleFactor, screenHeight - (min.Y + size.Y) * scaleFactor, size.X * scaleFactor, size.Y * scaleFactor);
    }

    /// <summary>Resolves a node by walking up to the outermost canvas above it; without a canvas the window is the frame at scale 1.</summary>
    public static UiSpace Resolve(GameObject node, out Canvas? canvas)
    {
        canvas = Canvas.RootOf(node);
        return ResolveBelow(node, canvas);
    }

    private static UiSpace ResolveBelow(GameObject node, Canvas? canvas)
    {
        if (canvas is not null && node == canvas.GameObject) return Root(canvas.CanvasSize);
        var parent = node.Transform.Parent;
        var rt = node.GetComponent<RectTransform>();
        if (parent is null)
        {
            var screen = node.World.Input.ScreenSize;
            return Root(screen).Child(rt);
        }
        return ResolveBelow(parent.GameObject, canvas).Child(rt);
    }
}
