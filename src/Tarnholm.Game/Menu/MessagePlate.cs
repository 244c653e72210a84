using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The dark well a success or failure text sits on: it gives the red and green of the message texts their
/// contrast on every panel, it hugs the text's width, and it is only there while the text says something.
/// </summary>
public sealed class MessagePlate : Component, ILateUpdatable
{
    public Text text = null!;
    public Image plate = null!;

    private string shownFor = "";

    public void LateUpdate()
    {
        var value = text.Value;
        var shown = value.Length > 0 && text.GameObject.ActiveInHierarchy;
        if (plate.Enabled != shown) plate.Enabled = shown;
        if (!shown || ReferenceEquals(value, shownFor)) return;
        shownFor = value;
        var box = text.Rect().SizeDelta;
        var width = Text.MeasureString(World, value, text.FontSize, text.Bold).X;
        var lines = text.Wrap ? MathF.Max(1f, MathF.Ceiling(width / MathF.Max(1f, box.X))) : 1f;
        var plateRect = plate.Rect();
        plateRect.SizeDelta = new Vector2(MathF.Min(width, box.X) + 40f, MathF.Max(box.Y, lines * text.FontSize * 1.25f + 12f));
    }
}
