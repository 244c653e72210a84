using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// A whole screen laid out for a room of <see cref="Room"/> reference units, its parts pinned to its edges and
/// corners. Where the canvas has less room (a large interface size in a small or narrow window), the screen is laid
/// out in that room and drawn smaller to fill the canvas, so parts pinned to opposite sides never meet; where the
/// canvas has the room, the screen simply fills it. Worked out again every frame, like <see cref="FitToCanvas"/>.
/// </summary>
public sealed class FitScreen : Component, ILateUpdatable
{
    public Vector2 Room { get; set; }

    /// <summary>The scale applied last frame.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Start() => LateUpdate();

    public void LateUpdate()
    {
        var rect = this.Rect();
        // The screen sits on its canvas, or in a rect of its own.
        var parent = Transform.Parent?.GameObject;
        if (parent is null || Room.X <= 0 || Room.Y <= 0) return;
        var room = parent.GetComponent<RectTransform>()?.RectSize ?? parent.GetComponent<Canvas>()?.CanvasSize ?? Room;
        Scale = Math.Clamp(MathF.Min(room.X / Room.X, room.Y / Room.Y), 0.1f, 1f);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        // Laid out in room / scale and drawn at the scale, it covers the canvas exactly.
        rect.SizeDelta = room * (1f / Scale - 1f);
        rect.LocalScale = new Vector2(Scale, Scale);
    }
}
