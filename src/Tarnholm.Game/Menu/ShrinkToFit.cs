using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// Sets a one-line label smaller than its own size when its text would be wider than its box (a long name, a big
/// number), and back to its size when the text fits again. Worked out only when the text or the box changes.
/// </summary>
public sealed class ShrinkToFit : Component, ILateUpdatable
{
    public Text text = null!;
    public float size;
    public float minSize = 14f;

    private string fittedFor = "";
    private float fittedWidth = -1f;

    public void LateUpdate()
    {
        var value = text.Value;
        var width = text.Rect().RectSize.X;
        if (ReferenceEquals(value, fittedFor) && width == fittedWidth) return;
        fittedFor = value;
        fittedWidth = width;
        text.FontSize = TopBar.FitFont(World, value, size, minSize, width, text.Bold);
    }

    public static ShrinkToFit On(Text text, float minSize = 14f) =>
        text.GameObject.AddComponent(new ShrinkToFit { text = text, size = text.FontSize, minSize = minSize });
}
