using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// Shrinks a centred block just enough to stay inside its screen with a margin, whatever the window size and
/// the player's UI scale; at sizes where it fits it keeps its own size. The scale is worked out again every frame,
/// so a window resize or a new UI scale takes effect at once.
/// </summary>
public sealed class FitToCanvas : Component, ILateUpdatable
{
    /// <summary>Reference units kept free between the block and the screen's edges.</summary>
    public float Margin { get; set; } = 16f;

    /// <summary>The size that must fit, when it is not the node's own size (a title above a card, say).</summary>
    public Vector2? Extent { get; set; }

    /// <summary>The scale applied last frame.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Start() => LateUpdate();

    public void LateUpdate()
    {
        var rect = this.Rect();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent is null) return;
        var room = parent.RectSize;
        var size = Extent ?? rect.SizeDelta;
        Scale = FitScale(room, size, rect.AnchoredPosition, Margin);
        rect.LocalScale = new Vector2(Scale, Scale);
    }

    /// <summary>The largest scale up to 1 at which a block of <paramref name="size"/>, centred at <paramref name="offset"/> from the middle of <paramref name="room"/>, keeps <paramref name="margin"/> from every edge.</summary>
    public static float FitScale(Vector2 room, Vector2 size, Vector2 offset, float margin)
    {
        if (size.X <= 0 || size.Y <= 0) return 1f;
        var kx = (room.X * 0.5f - MathF.Abs(offset.X) - margin) / (size.X * 0.5f);
        var ky = (room.Y * 0.5f - MathF.Abs(offset.Y) - margin) / (size.Y * 0.5f);
        return Math.Clamp(MathF.Min(kx, ky), 0.1f, 1f);
    }
}
