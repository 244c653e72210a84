using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.UI;

/// <summary>Something the host draws in a widget's rectangle; it takes part in hit testing when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            TouchUi();
        }
    }

    private bool raycastTarget = true;

    /// <summary>The selectable whose state tints this graphic, set when it names this as its target.</summary>
    public Selectable? TintedBy { get; internal set; }

    /// <summary>Colour alpha times the alpha of every canvas group above.</summary>
    public float EffectiveAlpha => Color.A * GroupAlpha(GameObject);

    /// <summary>The colour to draw: the colour, times the state tint of its selectable, with the groups' alpha.</summary>
    public Color DrawColor => Resolve(Color, GroupAlpha(GameObject));

    internal Color Resolve(Color color, float groupAlpha)
    {
        var tint = TintedBy is { } s ? s.CurrentTint : Color.White;
        return new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A * groupAlpha);
    }

    internal static float GroupAlpha(GameObject node)
    {
        var alpha = 1f;
        for (var t = node.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null) alpha *= g.Alpha;
        }
        return alpha;
    }
}
