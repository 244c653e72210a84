using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// Like <see cref="FitToCanvas"/>, for parts that are siblings on a full-screen layer rather than one block: each
/// part, centred on the layer's middle with its own offset, is drawn smaller and moved in toward the middle by the
/// same factor, so together they keep <see cref="Margin"/> from every edge. Where <see cref="Extent"/> fits, the parts
/// keep their own size and place. Worked out again every frame, so a resize or a new UI scale takes effect at once.
/// </summary>
public sealed class FitGroup : Component, ILateUpdatable
{
    private RectTransform[] parts = [];
    private Vector2[] offsets = [];
    private float[] grow = [];

    /// <summary>Reference units kept free between the parts and the layer's edges.</summary>
    public float Margin { get; set; } = 16f;

    /// <summary>The size around the middle that the parts together take.</summary>
    public Vector2 Extent { get; set; }

    /// <summary>The scale applied last frame.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Adds the group to <paramref name="layer"/> for <paramref name="members"/>, each at the offset it has now.</summary>
    public static FitGroup On(Component layer, Vector2 extent, params Component[] members)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentNullException.ThrowIfNull(members);
        var group = layer.GameObject.AddComponent<FitGroup>();
        group.Extent = extent;
        group.parts = members.Select(m => m.Rect()).ToArray();
        group.offsets = group.parts.Select(p => p.AnchoredPosition).ToArray();
        group.grow = group.parts.Select(_ => 1f).ToArray();
        return group;
    }

    /// <summary>
    /// Plays a part growing from <paramref name="from"/> of its size to its full size on top of the group's scale
    /// (a tween of the part's own scale would fight the group's); false when the part is not in the group.
    /// </summary>
    public bool Pop(Component part, float from, float duration, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(part);
        var i = Array.IndexOf(parts, part.Rect());
        if (i < 0) return false;
        grow[i] = from;
        var tween = Tween.To(() => grow[i], g => grow[i] = g, 1f, duration).SetEase(ease).SetUpdate(true).SetTarget(this);
        World.Tweens.Add(tween);
        LateUpdate();
        return true;
    }

    protected override void Start() => LateUpdate();

    public void LateUpdate()
    {
        var room = this.Rect().RectSize;
        if (room.X <= 0 || room.Y <= 0) return;
        Scale = FitToCanvas.FitScale(room, Extent, Vector2.Zero, Margin);
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].LocalScale = new Vector2(Scale * grow[i], Scale * grow[i]);
            parts[i].AnchoredPosition = offsets[i] * Scale;
        }
    }
}
